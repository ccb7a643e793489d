/*
 * Checks how ReflectionUtility turns type names, current or former, into types and instances, and
 * how it lists types and fields. Names are looked up in a catalogue of registered assemblies, not
 * in all that the runtime could load. The test assembly is not in it at first, so tests that use
 * the Shapes fixtures call RegisterAssembly before they look anything up. A failed lookup has
 * three outcomes, each with its own tests: a silent null, a null with a logged error, or an
 * ArgumentException.
 */
using Engine;
using Maltrove;
using Maltrove.Serialization.Json;
using Maltrove.Utility;
using Sdk.Tests.core.Utility.Shapes;

namespace Sdk.Tests.core.Utility;

public sealed class ReflectionUtilityTests : SdkTest
{
    /// <summary>
    /// Null settings select the raising policy, so an error passed to Exceptions.Throw surfaces as
    /// an exception and not as a log line.
    /// </summary>
    public ReflectionUtilityTests() => Exceptions.Initialize(null);

    [Theory]
    [InlineData("Maltrove.PropertyTree", typeof(PropertyTree))]
    [InlineData("Maltrove.PropertyTree, Sdk", typeof(PropertyTree))]
    [InlineData("Maltrove.PropertyTree, Sdk, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", typeof(PropertyTree))]
    [InlineData("Maltrove.Data.PropertyTree", typeof(PropertyTree))]
    [InlineData("Maltrove.Data.Container", typeof(PropertyTree))]
    [InlineData("Maltrove.Data.ISmartProperty", typeof(ISmartProperty))]
    [InlineData("Maltrove.PropertyTree[], Sdk", typeof(PropertyTree[]))]
    [InlineData("Maltrove.SmartProperty`1[[System.String, System.Private.CoreLib]], Sdk", typeof(SmartProperty<string>))]
    [InlineData("Maltrove.SmartProperty`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]], Core", typeof(SmartProperty<int>))]
    [InlineData("Maltrove.SmartProperty`1[[Maltrove.Data.PropertyTree]], Sdk", typeof(SmartProperty<PropertyTree>))]
    [InlineData("Maltrove.Data.ISmartProperty`1[[System.String, mscorlib]], Core", typeof(ISmartProperty<string>))]
    [InlineData("Maltrove.Serialization.Json.JsonProperty, Sdk", typeof(JsonProperty))]
    [InlineData("Maltrove.Data.IExternalUpdateController", typeof(Maltrove.Config.IExternalUpdateController))]
    [InlineData("Maltrove.Data.IExternalUpdateNotifier, Core", typeof(Maltrove.Config.IExternalUpdateNotifier))]
    [InlineData("FilteredLoggerConfigurator.LoggerConfigurator", typeof(Maltrove.FilteredLoggerConfigurator.LoggerConfiguratorService))]
    [InlineData("FilteredLoggerConfigurator.LoggerConfiguratorService, FilteredLoggerConfigurator", typeof(Maltrove.FilteredLoggerConfigurator.LoggerConfiguratorService))]
    public void Names_CurrentFormerGenericAndArray_FindTheirTypes(string name, Type expected)
    {
        // The cases mix current names, former namespaces and former module names such as Core.
        // Version parts are ignored, and two former names may lead to one type, as
        // Maltrove.Data.PropertyTree and Maltrove.Data.Container do. Generic arguments are
        // resolved by the same rules as the outer name: in SmartProperty`1[[System.Int32,
        // mscorlib, ...]], Core the argument gives int, and then the definition is closed over it.
        Assert.Equal(expected, ReflectionUtility.GetTypeIncludingFormerNames(name));
        // Finding a type by a former name is normal and must not leave a warning.
        Assert.Empty(host.Log.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData("No.Such.Type")]
    [InlineData("Maltrove.PropertyTree, Elsewhere")]
    [InlineData("System.IO.File, System.Private.CoreLib")]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("Sdk.Tests.core.Utility.Shapes.Circle, Sdk.Tests")]
    [InlineData("Maltrove.SmartProperty`1, Sdk")]
    public void UnknownNames_AndTypesOutsideTheCatalogue_GiveNothing_Silently(string name)
    {
        // Several of these types exist. File and Process lie outside the catalogue, Circle's
        // assembly is not registered in this test, and SmartProperty`1 is a generic definition
        // without its arguments. A right name with a wrong module fails as well.
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames(name));
        Assert.Empty(host.Log.Entries);
    }

    [Theory]
    [InlineData("Maltrove.SmartProperty`1[[No.Such, Sdk]], Sdk", "Unknown type 'No.Such, Sdk' while resolving generic type.")]
    [InlineData("Maltrove.SmartProperty`1[x], Sdk", "'[x]' is not a valid generic arguments format.")]
    [InlineData("Maltrove.SmartProperty`1[[System.String],[System.String]], Sdk", "Invalid generic arguments format for type 'Maltrove.SmartProperty`1'. Passed arguments string was: '[[System.String],[System.String]]'")]
    public void MalformedGenericArguments_AreLogged(string name, string error)
    {
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames(name));
        // The three cases fail at different stages: the argument's type is unknown, the brackets
        // are malformed, or two arguments are given to a definition that takes one.
        Assert.Equal([error], host.Errors);
    }

    [Fact]
    public void DictionaryEntryFields_DescribeTheKeyAndValueSlots()
    {
        Assert.Equal(typeof(string), ReflectionUtility.GetDictionaryKeyFieldInfo(typeof(Dictionary<string, int>)).FieldType);
        Assert.Equal(typeof(int), ReflectionUtility.GetDictionaryValueFieldInfo(typeof(Dictionary<string, int>)).FieldType);
    }

    [Theory]
    [InlineData(typeof(List<int>), "Give type is not an dictionary type")]
    [InlineData(typeof(SortedDictionary<string, int>), "does not keep its entries in the platform's dictionary storage")]
    public void DictionaryEntryFields_OfOtherTypes_AreArgumentErrors(Type type, string error)
    {
        // List<int> is no dictionary at all. SortedDictionary is one, but it keeps its entries in
        // a tree, so it has no entry slots of the expected kind.
        var thrown = Assert.Throws<ArgumentException>(() => ReflectionUtility.GetDictionaryValueFieldInfo(type));
        Assert.Contains(error, thrown.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AGenericNameWithoutItsModule_IsAnError()
    {
        // Nothing follows the closing brackets here. The rule concerns the outer name; an argument
        // may leave its module out, as [[Maltrove.Data.PropertyTree]] does in the cases above.
        var error = Assert.Throws<ArgumentException>(() => ReflectionUtility.GetTypeIncludingFormerNames("Maltrove.SmartProperty`1[[System.String, mscorlib]]"));
        Assert.Contains("Generic types names are required to have assembly name specified", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CatalogueNames_UseThisBuildsModuleName_WithoutVersionParts()
    {
        // GetCatalogueName starts from a type and names its present module. The strip call below
        // works on the text alone: it cuts the version parts but leaves the former module name
        // Core as it is.
        Assert.Equal("Maltrove.PropertyTree, Sdk", ReflectionUtility.GetCatalogueName(typeof(PropertyTree)));
        Assert.Equal(
            "Maltrove.Config.JsonConfigNode, Core",
            ReflectionUtility.StripAssemblyFullyQualifiedTypeName("Maltrove.Config.JsonConfigNode, Core, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"));
    }

    [Theory]
    [InlineData(typeof(IShape), false, false, false, "Circle,Square,Tile")]
    [InlineData(typeof(IShape), true, false, false, "Shape,Circle,Square,Tile")]
    [InlineData(typeof(IShape), true, true, true, "IShape,Shape,Circle,Square,Tile")]
    [InlineData(typeof(Square), false, false, false, "Tile")]
    [InlineData(typeof(Square), false, false, true, "Square,Tile")]
    public void InheritingTypes_ComeInCatalogueOrder(Type baseType, bool includeAbstract, bool includeInterfaces, bool includeBase, string expected)
    {
        ReflectionUtility.RegisterAssembly(typeof(IShape).Assembly);

        // With all flags off, IShape gives just the concrete types, so the abstract Shape drops
        // out. The flags bring back Shape, then IShape itself as interface and base. For Square,
        // includeBase alone decides whether Square is listed. The expected order is the one in
        // which the fixtures are declared.
        var found = ReflectionUtility.GetInheritingTypes(baseType, includeAbstract, includeInterfaces, null, null, includeBase);

        Assert.Equal(expected, string.Join(',', found.Select(t => t.Name)));
    }

    [Fact]
    public void InheritingTypes_CanLeaveOutABranch_AndMatchAnOpenGeneric()
    {
        ReflectionUtility.RegisterAssembly(typeof(IShape).Assembly);

        // Leaving out Square also removes Tile, which derives from it, so Circle is the one
        // concrete shape left.
        Assert.Equal([typeof(Circle)], ReflectionUtility.GetInheritingTypes(typeof(Shape), false, false, null, [typeof(Square)]));
        // An open generic class matches through the chain of base classes, whereas the open
        // generic interface is expected to give false.
        Assert.True(ReflectionUtility.InheritsOrImplements(typeof(JsonProperty), typeof(SmartProperty<>)));
        Assert.False(ReflectionUtility.InheritsOrImplements(typeof(JsonProperty), typeof(ISmartProperty<>)));
    }

    [Fact]
    public void TestAssemblies_AreSeenOnlyByTheEngineThatRegisteredThem()
    {
        const string name = "Sdk.Tests.core.Utility.Shapes.Tile, Sdk.Tests";
        // Must come before the registration, to show that the name is unknown until then.
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames(name));
        Assert.Contains(typeof(Log), ReflectionUtility.GetAllTypes());

        ReflectionUtility.RegisterAssembly(typeof(Tile).Assembly);
        Assert.Equal(typeof(Tile), ReflectionUtility.GetTypeIncludingFormerNames(name));

        // The new harness becomes the engine that the static calls use, and its catalogue lacks
        // the registration made above.
        using var other = new EngineHarness();
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames(name));
    }

    [Fact]
    public void GenericArguments_MustKeepTheDefinitionsConstraints()
    {
        ReflectionUtility.RegisterAssembly(typeof(IShape).Assembly);

        Assert.Equal(typeof(Box<Circle>), ReflectionUtility.GetTypeIncludingFormerNames("Sdk.Tests.core.Utility.Shapes.Box`1[[Sdk.Tests.core.Utility.Shapes.Circle, Sdk.Tests]], Sdk.Tests"));
        // Box<T> asks for an IShape and string is none. Type.MakeGenericType throws on a broken
        // constraint, but the lookup must answer null.
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames("Sdk.Tests.core.Utility.Shapes.Box`1[[System.String]], Sdk.Tests"));
    }

    [Fact]
    public void ADataNameOfAnotherType_CreatesNothing_WithALogLine()
    {
        ReflectionUtility.RegisterAssembly(typeof(IShape).Assembly);

        // Three outcomes: Tile is found and fits, Unrelated is found but is no IShape, and Missing
        // is not found. The error list below holds one line, so a missing type stays silent while
        // a wrong one is reported.
        Assert.IsType<Tile>(ReflectionUtility.CreateDataInstance<IShape>("Sdk.Tests.core.Utility.Shapes.Tile, Sdk.Tests"));
        Assert.Null(ReflectionUtility.CreateDataInstance<IShape>("Sdk.Tests.core.Utility.Shapes.Unrelated, Sdk.Tests"));
        Assert.Null(ReflectionUtility.CreateDataInstance<IShape>("Sdk.Tests.core.Utility.Shapes.Missing, Sdk.Tests"));

        Assert.Equal(["Type 'Sdk.Tests.core.Utility.Shapes.Unrelated, Sdk.Tests' is not a Sdk.Tests.core.Utility.Shapes.IShape; nothing is created for it."], host.Errors);
    }

    [Fact]
    public void AddedFormerNames_AndDataAssets_AreMadeByTheirFactories()
    {
        ReflectionUtility.AddFormerTypeName(typeof(Font), "Old.Font");

        // A former name does not make its type reachable by name: Old.Font gives null, although
        // Font can be created from its Type below. Old.Semaphore, added by catalogue name, does
        // resolve.
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames("Old.Font"));
        ReflectionUtility.AddFormerTypeName("Maltrove.Semaphore, Sdk", "Old.Semaphore");
        Assert.IsType<Maltrove.Semaphore>(ReflectionUtility.CreateInstance("Old.Semaphore"));
        Assert.IsType<Font>(ReflectionUtility.CreateInstance(typeof(Font)));
    }

    [Fact]
    public void FieldsAndDefaults_FollowDeclarationOrder_DerivedFirst()
    {
        // Reflection on a derived type does not return the private fields of its base, so finding
        // "first" means visiting each class in the chain. The fields of Derived come before those
        // of Base.
        Assert.Equal(["own", "first", "second"], ReflectionUtility.GetAllFieldsForType(typeof(Derived)).Select(f => f.Name));
        Assert.Equal(0, ReflectionUtility.GetDefaultValue(typeof(int)));
        Assert.Null(ReflectionUtility.GetDefaultValue(typeof(string)));
        // A list counts as an array type with its item type as element. A string is refused, even
        // though it is a sequence of characters.
        Assert.Equal(typeof(int), ReflectionUtility.GetArrayTypeElementType(typeof(List<int>)));
        Assert.Throws<ArgumentException>(() => ReflectionUtility.GetArrayTypeElementType(typeof(string)));
    }

#pragma warning disable CS0169, CS0414, CS0649, IDE0044, IDE0051 // fields read only through reflection
    /// <summary>
    /// The names, the order and the mixed visibility of these fields are what the field test
    /// compares, so changing them changes its expected list.
    /// </summary>
    private class Base
    {
        private int first;
        public int second;
    }

    private sealed class Derived : Base
    {
        public int own;
    }
#pragma warning restore CS0169, CS0414, CS0649, IDE0044, IDE0051
}
