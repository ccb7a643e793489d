using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>Points an arrow at the target and completes its step once the local player is closer than the tolerance.</summary>
public class OnboardingHelperMoveToTarget : BaseOnboardingHelper
{
    public Transform? target;
    public float distanceTolerance = 2;

    public override void OnStarted(Transform? location)
    {
        if (target == null || step == null)
        {
            return;
        }

        var shown = step;
        var to = target;
        HelpArrow.Show(shown.type ?? "", to, () =>
        {
            var player = BasePlayerCharacter.localPlayer;
            return player != null && to && Vector3.Distance(player.Transform.Position, to.Position) < distanceTolerance;
        }, null, shown.Complete);
    }
}
