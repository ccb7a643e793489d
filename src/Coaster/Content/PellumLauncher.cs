using Engine;
using Tavrin.HyperCasual;

namespace Coaster.Content;

/// <summary>Starts the SDK facade when its scene wakes, as the game's SDK manager will.</summary>
public sealed class PellumLauncher : Behaviour
{
    protected override void Awake() => Pellum.StartPellum();
}
