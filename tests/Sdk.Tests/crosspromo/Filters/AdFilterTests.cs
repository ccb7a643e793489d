/*
 * Checks that the local filter refuses an ad whose bundle id is an installed package, and that the
 * editor filter lets the same ad through. The tests that need an installed package put it on the
 * device behind AndroidBridge.Current before they ask a new filter. Ads without a bundle id, null
 * or empty, must pass.
 */
using Maltrove.CrossPromo;
using Platform.Android;

namespace Sdk.Tests.crosspromo.Filters;

public sealed class AdFilterTests : SdkTest
{
    private static AdFilterArgs Args(string? bundleId) => new() { bundleId = bundleId, numericId = bundleId, name = "Stack" };

    [Theory]
    [InlineData("com.tavrin.stack", true, false)]
    [InlineData("com.tavrin.stack", false, true)]
    [InlineData("", false, true)]
    [InlineData(null, false, true)]
    public void LocalFilter_RefusesInstalledApps(string? bundleId, bool installed, bool canShow)
    {
        if (installed)
        {
            AndroidBridge.Current.Device.InstalledPackages.Add(bundleId!);
        }

        Assert.Equal(canShow, new LocalAdFilter().CanShowAd(Args(bundleId)));
        Assert.True(new EditorAdFilter().CanShowAd(Args(bundleId)));
    }

    [Fact]
    public void LocalFilter_LetsTheAdThrough_WhenThePackageQueryThrows()
    {
        // The package is installed, so the true below can only come from the failed query counting
        // as not installed.
        AndroidBridge.Current.Device.InstalledPackages.Add("com.tavrin.stack");
        AndroidBridge.Current.DefineClass("android.content.pm.PackageManager")
            .Method("getLaunchIntentForPackage", (_, _) => throw new AndroidJavaException("java.lang.SecurityException: no query permission"));

        Assert.True(new LocalAdFilter().CanShowAd(Args("com.tavrin.stack")));
    }

    [Fact]
    public void LocalFilter_AsksForTheBundleIdAlone()
    {
        AndroidBridge.Current.Device.InstalledPackages.Add("com.tavrin.stack");

        // The installed id sits in numericId and name while bundleId stays unset, so a filter
        // matching on either would fail here.
        Assert.True(new LocalAdFilter().CanShowAd(new AdFilterArgs { numericId = "com.tavrin.stack", name = "com.tavrin.stack" }));
        Assert.False(new LocalAdFilter().CanShowAd(new AdFilterArgs { bundleId = "com.tavrin.stack" }));
    }
}
