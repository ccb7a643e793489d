/*
 * Gives the configuration tests typed sections whose initial field values act as defaults, such as
 * level 5 in SampleSection, and whose mix of numbers, lists, arrays, maps and nested objects lets
 * patches be tried on each kind.
 */
using Maltrove.Config;

namespace Sdk.Tests.core.Config;

public sealed class SampleSection : ConfigNode
{
    public const string ConfigKey = "Sample";

    public int count = 1;
    public string? name = "default";
    public List<int> list = [];
    public int[] array = [0, 0];
    public Dictionary<string, string> map = [];
    public SampleChild? child;
    public int level = 5;

    public override string Key => ConfigKey;
}

public sealed class SampleChild
{
    public int value;
    public string text = "";
}

public sealed class OtherSection : ConfigNode
{
    public override string Key => "Other";
}

public sealed class PlainSection : JsonConfigNode
{
    public int level = 3;
}
