using Maltrove.CrossPromo;

namespace Sdk.Tests.crosspromo;

/// <summary>A waterfall source the test drives: it keeps the controller function and hands lists over when told.</summary>
public sealed class RecordingSource : IWaterfallsSource
{
    public RecordingSource()
    {
        Last = this;
    }

    /// <summary>The source the last start built; service tests run one at a time.</summary>
    public static RecordingSource? Last { get; set; }

    public Func<AdUnit, IAdUnitController>? GetAdController { get; private set; }

    public int Deinitializations { get; private set; }

    public void Initialize(Func<AdUnit, IAdUnitController> getAdController) => GetAdController = getAdController;

    public void Deinitialize()
    {
        GetAdController = null;
        Deinitializations++;
    }

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        Task.FromResult<IAdSignature>(new Maltrove.CrossPromo.Ombrik.SignResponse());
}

/// <summary>A class that is no source; building it would be a fault, so it counts its constructions.</summary>
public sealed class NotASource
{
    public NotASource()
    {
        Constructions++;
    }

    public static int Constructions { get; set; }
}

/// <summary>Targets that write their runs into one shared journal.</summary>
public abstract class JournalTarget
{
    public static List<string> Journal { get; } = [];

    public abstract int Priority { get; }

    public void Initialize() => Journal.Add(GetType().Name + ".Initialize");

    public void Deinitialize() => Journal.Add(GetType().Name + ".Deinitialize");
}

public sealed class LowImpressionTarget : JournalTarget, IImpressionTarget
{
    public override int Priority => -10;

    public Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo) => Task.FromResult(false);
}

public sealed class HighImpressionTarget : JournalTarget, IImpressionTarget
{
    public override int Priority => 0;

    public Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo) => Task.FromResult(false);
}

public sealed class LowClickTarget : JournalTarget, IClickTarget
{
    public override int Priority => -1000;

    public Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo) => Task.FromResult(false);
}

public sealed class HighClickTarget : JournalTarget, IClickTarget
{
    public override int Priority => 80;

    public Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo) => Task.FromResult(false);
}

/// <summary>Lets every entry through, like a device without the promoted apps.</summary>
internal sealed class PassFilter : IAdFilter
{
    public int Initializations { get; private set; }

    public void Initialize() => Initializations++;

    public void Deinitialize()
    {
    }

    public bool CanShowAd(AdFilterArgs args) => true;
}
