/*
 * Pins the lookup of a preferred sheet's GUID by its position in the names list; an absent name,
 * or one whose index lies past the end of the GUID list, gives an empty string.
 */
using Maltrove.Config;

namespace Sdk.Tests.core.Config;

public sealed class GoogleSheetsCacheTests
{
    [Theory]
    [InlineData("b", "a,b", "1,2", "2")]
    [InlineData("a", "a,b", "1,2", "1")]
    [InlineData("c", "a,b", "1,2", "")]
    [InlineData("b", "a,b", "1", "")]
    [InlineData("", "a,b", "1,2", "")]
    public void PreferredSheetGuid_IsTheIdAtThePreferredSheetsIndex(string preferred, string names, string guids, string expected)
    {
        var cache = new GoogleSheetsCache { preferredSheet = preferred, sheetsNames = [.. names.Split(',')], sheetsGuids = [.. guids.Split(',')] };

        Assert.Equal(expected, cache.PreferredSheetGuid);
    }
}
