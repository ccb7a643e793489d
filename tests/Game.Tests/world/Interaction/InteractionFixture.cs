using System.Numerics;
using Engine;
using Game.Tests.World.Characters;
using Tolm.Core;

namespace Game.Tests.World.Interaction;

/// <summary>A zone of radius 2 at the origin and players made of sphere colliders on child objects, far to the left until moved.</summary>
internal static class InteractionFixture
{
    public static readonly Vector3 Outside = new(-20, 0, 0);

    public static PlayerCharacter Player(string name = "Player", int colliders = 1, Action<PlayerCharacter>? setUp = null)
    {
        var player = CharacterFixture.Player(setUp: p =>
        {
            p.useCurrencyInventoryModule = false;
            p.GameObject.Name = name;
            p.Transform.Position = Outside;
            for (var i = 0; i < colliders; i++)
            {
                var part = new GameObject(name + " part " + i);
                part.Transform.SetParent(p.Transform, false);
                part.Transform.LocalPosition = new Vector3(i * 1.5f, 0, 0);
                part.AddComponent<SphereCollider>().Radius = 0.25f;
            }

            setUp?.Invoke(p);
        });
        return player;
    }

    /// <summary>Records every event of the point as "kind name", in order.</summary>
    public static List<string> Record(IGenericInteraction point)
    {
        var log = new List<string>();
        point.onCharacterBeginInteract += c => log.Add("character-begin " + c.Name);
        point.onObjectBeginInteract += o => log.Add("object-begin " + o.Name);
        point.onBeginInteract += () => log.Add("begin");
        point.onCharacterFinishInteract += c => log.Add("character-finish " + c.Name);
        point.onObjectFinishInteract += o => log.Add("object-finish " + o.Name);
        point.onFinishInteract += () => log.Add("finish");
        return log;
    }
}
