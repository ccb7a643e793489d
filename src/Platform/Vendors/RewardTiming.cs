namespace Platform.Vendors;

/// <summary>When a rewarded video that played to its end grants its reward, measured from its close.</summary>
public enum RewardTiming
{
    BeforeClose,

    /// <summary>Half a second after the close.</summary>
    AfterClose,

    /// <summary>Two seconds after the close.</summary>
    Late,
    Never,
}
