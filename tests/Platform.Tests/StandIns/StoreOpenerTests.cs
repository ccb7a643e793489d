/*
 * Checks which addresses StoreOpener accepts and how its toast behaves. An accepted address is
 * recorded in Requests and named in ToastText; a refused one leaves both empty and logs a warning.
 */
using Engine;
using Platform.StandIns;

namespace Platform.Tests.StandIns;

public sealed class StoreOpenerTests
{
    [Theory]
    [InlineData("market://details?id=com.tavrin.stack", true)]
    [InlineData("market://details?hl=en&id=com.tavrin.stack", true)]
    [InlineData("market://details?hl=en", false)]
    [InlineData("market://search?id=com.tavrin.stack", false)]
    [InlineData("https://store.example/details?id=com.tavrin.stack", false)]
    [InlineData("intent://details?id=com.tavrin.stack", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyStoreDetailsPages_AreOpened(string? address, bool opened)
    {
        using var test = new TestEngine();

        Assert.Equal(opened, StoreOpener.Open(address));

        Assert.Equal(opened ? [address!] : [], StoreOpener.Requests);
        Assert.Equal(opened ? "Store page: com.tavrin.stack" : null, StoreOpener.ToastText);
        Assert.Equal(opened ? 0 : 1, test.Log.Messages(LogLevel.Warning).Count(m => m.StartsWith("StoreOpener: refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void Toast_NamesTheLatestPage_AndGoesAfterItsTime()
    {
        using var test = new TestEngine();

        StoreOpener.Open("market://details?id=first");
        test.Step();
        StoreOpener.Open("market://details?id=second");
        test.Step();

        Assert.Equal("Store page: second", StoreOpener.ToastText);
        // Opening a second page while the first toast is up must leave one toast canvas, not two.
        Assert.Single(EngineObject.FindObjectsOfType<Canvas>(), c => c.GameObject.Name == StoreOpener.ToastName);
        // The extra 0.1 carries the clock past the toast's end instead of stopping right on it.
        test.StepUntilGameTime(StoreOpener.ToastSeconds + 0.1);
        Assert.Null(StoreOpener.ToastText);
    }
}
