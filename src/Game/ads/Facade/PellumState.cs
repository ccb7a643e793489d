namespace Tavrin.HyperCasual;

/// <summary>How far the facade's start has come; each state is reached once, in this order, and destroyed ends it.</summary>
public enum PellumState
{
    Absent,
    Created,
    CoreUp,
    AttributionStarted,
    AdStartScheduled,
    AdsStarted,
    Destroyed,
}
