/*
 * Checks the policy that decides whether Exceptions.Throw raises its exception or just logs it and
 * tells the WouldThrow subscribers. Initialize takes the policy from the throwExceptions leaf of a
 * property tree.
 */
using Maltrove;
using Maltrove.Serialization.Json;

namespace Sdk.Tests.core.Utility;

public sealed class ExceptionsTests : SdkTest
{
    [Fact]
    public void ThePolicy_FollowsTheDiagnosticsSwitch_Live()
    {
        var diagnostics = Json.GetPropertyTreeFromJson("{\"throwExceptions\":\"False\"}");
        var told = new List<Exception>();
        Exceptions.WouldThrow += told.Add;
        Exceptions.Initialize(diagnostics);

        var first = new InvalidOperationException("first");
        Exceptions.Throw(first);
        Assert.Equal([first], told);
        Assert.Equal(["Exception has not been thrown! System.InvalidOperationException: first"], host.Errors);

        // The leaf changes without a new Initialize and the next throw obeys it, so the value is
        // not fixed at start-up. Letter case does not matter.
        diagnostics.GetProperty("throwExceptions")!.Value = "TRUE";
        Assert.Same(first, Assert.Throws<InvalidOperationException>(() => Exceptions.Throw(first)));

        Exceptions.Deinitialize();
        // After Deinitialize the tree has no say: the leaf is false, yet the exception is raised.
        diagnostics.GetProperty("throwExceptions")!.Value = "false";
        Assert.Throws<InvalidOperationException>(() => Exceptions.Throw(first));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("{}", true)]
    [InlineData("{\"throwExceptions\":\"true\"}", true)]
    [InlineData("{\"throwExceptions\":true}", true)]
    [InlineData("{\"throwExceptions\":\"no\"}", false)]
    public void Initialize_RaisesByDefault_AndReadsTheLeaf(string? diagnostics, bool raises)
    {
        // The policy starts as false, so a true result below must come from Initialize.
        Assert.False(Exceptions.ThrowExceptions);

        Exceptions.Initialize(diagnostics is null ? null : Json.GetPropertyTreeFromJson(diagnostics));

        Assert.Equal(raises, Exceptions.ThrowExceptions);
    }
}
