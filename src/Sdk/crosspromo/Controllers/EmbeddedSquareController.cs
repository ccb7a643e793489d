namespace Maltrove.CrossPromo;

/// <summary>The embedded square's queues; its videos play without a host page.</summary>
public class EmbeddedSquareController : AdUnitControllerBase
{
    public override AdUnit SupportedAdUnit => AdUnit.EmbeddedSquare;
}
