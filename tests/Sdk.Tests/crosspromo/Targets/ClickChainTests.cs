/*
 * Runs the click chain of a started service against the loopback server and checks which address
 * ends up opened. A test calls Start, sets how the click address answers, then hands
 * ExecuteClickAsync an ad with a click address, an alternative address, both or neither. Finish
 * waits for the chain and steps one frame, so the checks on UrlOpener and StoreOpener must come
 * after it. The no-target warning in the log tells whether a target took the click.
 */
using Engine;
using Maltrove.CrossPromo;
using Platform.StandIns;
using Platform.WebServices.CrossPromo;

namespace Sdk.Tests.crosspromo.Targets;

public sealed class ClickChainTests : ChainTest
{
    private const string NoTarget = "[cp] Could not find suitable target for invoking click!";

    /// <summary>
    /// Counts by path prefix, so a request that follows a redirect to another path on the same host
    /// is not taken for a second click.
    /// </summary>
    private int ClickGets => Web.Requests.Count(r => r.Path.StartsWith(CrossPromoServer.ClickPrefix, StringComparison.Ordinal));

    /// <summary>
    /// What the chain opens for each answer of the click address: "store" the store app's page, "click" the click
    /// address itself, "alternative" the ad's alternative address, "elsewhere" the other host's page, "location" the
    /// Location as it stands (a host that only looks like the store's), "" nothing.
    /// "{base}" in a Location stands for this test's host.
    /// </summary>
    [Theory]
    [InlineData(302, null, true, false, "store", 1)]
    [InlineData(302, "{base}/elsewhere/{0}?from=click", true, false, "elsewhere", 1)]
    [InlineData(301, null, true, false, "click", 1)]
    [InlineData(307, null, true, false, "click", 1)]
    [InlineData(500, null, true, false, "click", 1)]
    [InlineData(302, "/apps/{0}?id={0}", true, false, "click", 1)]
    [InlineData(302, "", true, false, "click", 1)]
    [InlineData(302, "javascript:alert('{0}')", true, false, "click", 1)]
    [InlineData(302, "http://localhost.other.example/details?id={0}", true, false, "location", 1)]
    [InlineData(302, "http://mylocalhost/details?id={0}", true, false, "location", 1)]
    [InlineData(302, null, true, true, "alternative", 1)]
    [InlineData(302, null, false, true, "", 0)]
    [InlineData(302, null, false, false, "", 0)]
    public void TheClickOpens_WhatItsAnswerLeadsTo(int status, string? location, bool hasClickUrl, bool hasAlternative, string opened, int gets)
    {
        Start();
        Server.ClickStatus = status;
        // The port is known only at run time and attribute arguments are constants, so "{base}" is
        // filled in here. TrimEnd drops the slash that ends AbsoluteUri, which would otherwise
        // double the one in "{base}/elsewhere".
        Server.ClickLocation = location?.Replace("{base}", Web.Address.AbsoluteUri.TrimEnd('/'), StringComparison.Ordinal);
        var alternative = Web.Url("/alternative/" + AppId);

        Finish(Service.ExecuteClickAsync(AdUnit.Interstitial, Info(clickUrl: hasClickUrl ? ClickUrl : "", alternativeClickUrl: hasAlternative ? alternative : "")));

        Assert.Equal(gets, ClickGets);
        // "store" and "" both give null, so nothing may reach UrlOpener; the store request and the
        // warning below tell these two apart.
        var expectedPage = opened switch
        {
            "click" => ClickUrl,
            "alternative" => alternative,
            "elsewhere" => Web.Url("/elsewhere/" + AppId + "?from=click"),
            "location" => string.Format(System.Globalization.CultureInfo.InvariantCulture, location!, AppId),
            _ => null,
        };
        Assert.Equal(expectedPage is null ? [] : [expectedPage], UrlOpener.Requests.Select(u => u.AbsoluteUri));
        Assert.Equal(opened == "store" ? ["market://details?id=" + AppId] : [], StoreOpener.Requests);
        Assert.Equal(opened.Length == 0, host.Log.Messages(LogLevel.Warning).Contains(NoTarget));
    }

    [Fact]
    public void AnAlternativeAddressWhoseTrackingFails_IsStillOpened_AndTheFailureLogged()
    {
        Start();
        Server.Click.Default = Platform.WebServices.WebServiceBehaviour.Dropped;
        var alternative = Web.Url("/alternative/" + AppId);

        Finish(Service.ExecuteClickAsync(AdUnit.Banner, Info(clickUrl: ClickUrl, alternativeClickUrl: alternative)));

        // The alternative address opens although its tracking request fails, yet the chain still
        // ends with the no-target warning. With an answered request, as in the theory's
        // "alternative" row, that warning must be absent.
        Assert.Equal([alternative], UrlOpener.Requests.Select(u => u.AbsoluteUri));
        Assert.Contains(host.Log.Messages(LogLevel.Warning), w => w.StartsWith("[cp] Error when processing click.\n", StringComparison.Ordinal));
        Assert.Contains(NoTarget, host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AnUnreachableClickAddress_IsOpenedAsIs_ByTheLastTarget()
    {
        Start();
        Server.Click.Default = Platform.WebServices.WebServiceBehaviour.Dropped;

        Finish(Service.ExecuteClickAsync(AdUnit.Banner, Info(clickUrl: ClickUrl)));

        Assert.Equal([ClickUrl], UrlOpener.Requests.Select(u => u.AbsoluteUri));
        // Info also fills in appStoreProductPageId, but that alone opens no store page when the
        // click address gives no answer.
        Assert.Empty(StoreOpener.Requests);
    }
}
