/*
 * Covers a character from waking to destruction: module registration, health and speed derived
 * from stats, callbacks waiting for the player or its animation, saving on application events,
 * freezing, death and respawn, and bone positions. CharacterFixture builds a character that has
 * already woken when it is returned, so anything that must be there at waking goes into setUp or
 * is prepared earlier. Work left for the first frame, such as finding the animation and running
 * the waiting callbacks, needs a host.Step() before it can be checked. Logged errors are collected
 * on the host and compared where a test expects them.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework.Currencies;
using Tolm.Core;

namespace Game.Tests.World.Characters;

public sealed class CharacterTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Wake_SetsUpTheSwitchedOnModulesInTheirFixedOrder_ThenHealth_AndStartsFullFromTheStats()
    {
        // The currency module is among those switched on, so a currency database is put in place
        // before the player wakes.
        CurrencyFixture.Database();
        var player = CharacterFixture.Player(allModules: true);

        // The sequence is part of the check, not only the content: Damageable comes last, after
        // the modules whose stats can feed its maximum.
        Assert.Equal(
            [typeof(CharacterActivities), typeof(CharacterHoldObjects), typeof(CharacterDialog), typeof(EntityCurrencyInventory),
             typeof(EntityItemInventory), typeof(EntityResourceInventory), typeof(CharacterEquipment), typeof(EntityLevelXP),
             typeof(EntitySkillCollection), typeof(CharacterCosmetics), typeof(CharacterRagdoll), typeof(Damageable)],
            player.entityModules.Select(m => m.GetType()));
        Assert.Same(player.equipment, player.entityModules[6]);
        Assert.Same(player, player.equipment!.owner);
        Assert.Equal((100d, 100d), (player.health!.maxHealth, player.health.health));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void EveryModuleOff_StillGetsHealth_AndASwitchedOffModuleKeepsItsReferenceUnregistered()
    {
        // Assigned to the character but not switched on: the reference must survive, while the
        // missing owner shows that the module was never initialised for this player.
        var kept = new GameObject("Elsewhere").AddComponent<CharacterEquipment>();
        var player = CharacterFixture.Player(setUp: p =>
        {
            p.useCurrencyInventoryModule = false;
            p.baseHealth = 40;
            p.equipment = kept;
        });

        Assert.Equal([typeof(Damageable)], player.entityModules.Select(m => m.GetType()));
        Assert.Same(kept, player.equipment);
        Assert.Null(kept.owner);
        Assert.Equal((40d, 40d), (player.health!.maxHealth, player.health.health));
    }

    /// <summary>
    /// The maximum is base plus flat health, times the percentage boost: 100 + 20 = 120, then 120 ×
    /// 1.5 = 180. The 50 damage leaves 70, so reading 180 afterwards shows a refill to full and not
    /// merely a raised maximum. A stat nobody added, "damage", reads as 0.
    /// </summary>
    [Fact]
    public void MaximumHealth_ComesFromTheStats_AndIsRefilledAtEveryStatChange()
    {
        var player = CharacterFixture.Player(setUp: p => p.useCharacterEquipmentModule = true);
        var stats = player.equipment!.stats;

        stats.AddStat("health", 20);
        Assert.Equal((120d, 120d), (player.health!.maxHealth, player.health.health));

        player.health.TakeDamage(50);
        stats.AddStat("health.boost", 50);

        Assert.Equal((180d, 180d), (player.health.maxHealth, player.health.health));
        Assert.Equal((0d, 180d), (player.finalStats.GetStatValue("damage"), player.finalStats.GetStatValue("health")));
    }

    /// <summary>
    /// The base speed is 5. A boost of 25 percent gives 5 × 1.25 = 6.25, and slowing halves that to
    /// 3.125. With slows of 0.5 and 0.9 active only the lower one counts; multiplying both would
    /// give 2.8125.
    /// </summary>
    [Theory]
    [InlineData(0, false, 5f)]
    [InlineData(25, false, 6.25f)]
    [InlineData(25, true, 3.125f)]
    public void Speed_IsBaseTimesBothFactors_TimesTheLowestSlowWhileSlowed(double speedBoost, bool slowed, float expected)
    {
        var player = CharacterFixture.Player(setUp: p => p.useCharacterEquipmentModule = true);
        player.equipment!.stats.AddStat("speed.boost", speedBoost);
        if (slowed)
        {
            player.health!.affects.ApplyAffect(null, DamageableAffects.Type.SLOWED, 5, 0.5, "mud");
            player.health.affects.ApplyAffect(null, DamageableAffects.Type.SLOWED, 5, 0.9, "ice");
        }

        Assert.Equal(expected, player.speed, 4);
    }

    /// <summary>
    /// The local player is known as soon as it wakes, so a callback registered then runs
    /// immediately, while those queued earlier still wait for the first frame. There the animation
    /// queue is emptied before the player queue. A callback registered from inside an animation
    /// callback runs in that same pass, ahead of the player queue.
    /// </summary>
    [Fact]
    public void BothQueues_WaitForTheFirstFrame_ThenRunInOrder_AndAfterwardsAtOnce()
    {
        var calls = new List<string>();
        BasePlayerCharacter.DoWhenLocalPlayerExists(() => calls.Add("player 1"));
        BasePlayerCharacter.DoWhenLocalPlayerExists(() => calls.Add("player 2"));
        var player = CharacterFixture.Player(setUp: p => p.useCurrencyInventoryModule = false);

        BasePlayerCharacter.DoWhenLocalPlayerExists(() => calls.Add("player at once"));
        player.DoWhenCharacterAnimationIsSet(() => calls.Add("animation 1"));
        player.DoWhenCharacterAnimationIsSet(() => player.DoWhenCharacterAnimationIsSet(() => calls.Add("animation nested")));
        Assert.Equal(["player at once"], calls);

        host.Step();
        Assert.Equal(["player at once", "animation 1", "animation nested", "player 1", "player 2"], calls);

        player.DoWhenCharacterAnimationIsSet(() => calls.Add("animation at once"));
        Assert.Equal("animation at once", calls[^1]);
        Assert.Same(player, PlayerCharacter.localPlayer);
        Assert.Same(player, BasePlayerCharacter.localPlayer);
    }

    /// <summary>
    /// Three frames are stepped to show that the missing animation is reported once and not per
    /// frame. The animation callback stays in its queue, and the player queue does not depend on
    /// it.
    /// </summary>
    [Fact]
    public void WithoutACharacterAnimation_OneError_TheAnimationQueueWaitsForGood_ThePlayerQueueStillRuns()
    {
        var calls = new List<string>();
        BasePlayerCharacter.DoWhenLocalPlayerExists(() => calls.Add("player"));
        var player = CharacterFixture.Character<PlayerCharacter>(animation: false, setUp: p => p.useCurrencyInventoryModule = false);
        player.DoWhenCharacterAnimationIsSet(() => calls.Add("animation"));

        host.StepFrames(3);

        Assert.Equal(["player"], calls);
        Assert.Equal(["Character animation cannot be found on Player"], host.Errors);
        Assert.Single(player._DoWhenCharacterAnimationIsSet);
    }

    [Fact]
    public void APlayerWhoseRecordIsUnreadable_StillWakes_Registers_AndRunsBothQueues()
    {
        // Written before the player is created, so that loading meets text that does not parse.
        // The unreadable text must be kept under the backup key, the currency starts at 0, and one
        // error is logged.
        Prefs.SetString("player.saveData", "{not json");
        var calls = new List<string>();
        BasePlayerCharacter.DoWhenLocalPlayerExists(() => calls.Add("player"));
        CurrencyFixture.Database("money");

        var player = CharacterFixture.Player();
        player.DoWhenCharacterAnimationIsSet(() => calls.Add("animation"));
        host.Step();

        Assert.Same(player, PlayerCharacter.localPlayer);
        Assert.Equal(["animation", "player"], calls);
        Assert.Equal(0, player.currencies!.money!.amount);
        Assert.Equal("{not json", Prefs.GetString("player.saveData.backup"));
        Assert.Single(host.Errors);
    }

    /// <summary>
    /// The flag tells whether the event should write a save. The text names the row and also
    /// selects the preparation for "resume" and "focus gained".
    /// </summary>
    public static TheoryData<string, Action<GameEngine>, bool> AppEvents => new()
    {
        { "quit", static e => e.RequestQuit(), true },
        { "pause", static e => e.SetPaused(true), true },
        { "resume", static e => e.SetPaused(false), false },
        { "focus lost", static e => e.SetFocus(false), true },
        { "focus gained", static e => e.SetFocus(true), false },
    };

    [Theory]
    [MemberData(nameof(AppEvents))]
    public void ThePlayerSaves_OnQuitPauseAndFocusLoss_NotOnResumeOrFocusGain(string occasion, Action<GameEngine> send, bool saves)
    {
        CurrencyFixture.Database("money");
        var player = CharacterFixture.Player();
        host.Step();
        // Resuming or regaining focus only means something after a pause or a focus loss. That
        // preparation itself saves, so it has to come before the key is deleted below.
        if (occasion is "resume" or "focus gained")
        {
            OppositeOf(occasion)(host.Engine);
        }

        player.currencies!.money!.Set(7);
        // Removes any record written so far, so that the key can exist afterwards only if the
        // event under test saved.
        Prefs.DeleteKey("player.saveData");

        send(host.Engine);

        Assert.Equal(saves, Prefs.HasKey("player.saveData"));
        if (saves)
        {
            Assert.Equal("{\"currencies\":{\"money\":7}}", Prefs.GetString("player.saveData"));
        }
    }

    [Fact]
    public void SetFrozen_StillsTheMovement_TogglesTheMarker_AndTurnsTowardsTheGivenPoint()
    {
        var marker = new GameObject("Marker");
        marker.SetActive(false);
        var player = CharacterFixture.Player(setUp: p =>
        {
            p.useCurrencyInventoryModule = false;
            p.frozenMarker = marker;
        });
        host.Step();
        var animator = player.animation!.animator!;
        animator.SetFloat("Speed", 0.8f);

        // The point lies 3 above the player, yet the expected forward vector is +x with no
        // vertical part, so the turn ignores height.
        player.SetFrozen(true, new Vector3(5, 3, 0));

        Assert.True(player.isFrozen);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.Equal(Vector3.UnitX.X, player.Transform.Forward.X, 4);
        Assert.Equal(0f, player.Transform.Forward.Y, 4);

        // Raised again because freezing already set it to 0; otherwise the zero after unfreezing
        // would prove nothing.
        animator.SetFloat("Speed", 0.8f);
        player.SetFrozen(false);
        Assert.Equal((false, false, 0f), (player.isFrozen, marker.ActiveSelf, animator.GetFloat("Speed")));
    }

    [Fact]
    public void Death_PlaysDeath_ThenRespawnsAtTheSpawnWithTheBaseHealth_NotTheStatMaximum()
    {
        var player = CharacterFixture.Player(setUp: p =>
        {
            p.useCurrencyInventoryModule = false;
            p.useCharacterEquipmentModule = true;
            // The place where the player wakes becomes its spawn point, to which the respawn must
            // return it after the teleport to (9, 0, 9).
            p.Transform.Position = new Vector3(1, 0, 2);
        });
        // Raises the maximum to 150, which separates the two possible respawn values: the player
        // returns with the base 100 out of 150.
        player.equipment!.stats.AddStat("health", 50);
        host.Step();
        player.Teleport(new Vector3(9, 0, 9));

        Assert.True(player.health!.TakeDamage(500));
        Assert.True(player.IsPlayingAnimation("Death"));
        // The respawn is delayed: after two frames the player is still dead, and after three more
        // it is back at the spawn in the "Movement" state.
        host.StepFrames(2);
        Assert.True(player.health.isDead);
        host.StepFrames(3);

        Assert.Equal(new Vector3(1, 0, 2), player.Transform.Position);
        Assert.Equal((100d, 150d), (player.health.health, player.health.maxHealth));
        Assert.Equal("Movement", CharacterRig.State(player.animation!.animator!));
    }

    [Fact]
    public void Respawn_OfALivingPlayer_DoesNothing()
    {
        var player = CharacterFixture.Player(setUp: p => p.useCurrencyInventoryModule = false);
        player.health!.TakeDamage(30);
        player.Teleport(new Vector3(4, 0, 0));

        // The player has 70 of 100 health and stands away from its spawn, so a respawn that
        // wrongly ran would show in either value.
        player.Respawn();

        Assert.Equal((70d, new Vector3(4, 0, 0)), (player.health.health, player.Transform.Position));
    }

    [Fact]
    public void ACharacterModule_OnAnEntityThatIsNoCharacter_IsRefused()
    {
        var entity = new GameObject("Crate").AddComponent<Entity>();
        var module = entity.GameObject.AddComponent<CharacterCosmetics>();

        // Initialize casts its owner to a character, so a plain Entity fails with an exception
        // instead of leaving a half-bound module.
        Assert.Throws<InvalidCastException>(() => module.Initialize(entity));
    }

    [Fact]
    public void ColouringQuantityDisplays_BindToTheLocalPlayersModule_OnceThePlayerExists()
    {
        CurrencyFixture.Database("money");
        var display = new GameObject("Price").AddComponent<CurrencyDisplay>();
        // The display is set up while no player exists, so its binding has to wait for the local
        // player and is checked after the first frame.
        display.colorBasedOnPlayersResources = true;
        display.SetReference(new CurrencyReference("money"), 10);
        Assert.Null(display.databaseOnLocalPlayer);

        var player = CharacterFixture.Player();
        host.Step();

        Assert.Same(player.currencies, display.databaseOnLocalPlayer);
    }

    [Fact]
    public void BonePlaces_ComeFromTheAnimatorsHumanoidBones_AndHitsUseTheHeadAndTheCharactersColour()
    {
        var player = CharacterFixture.Player(setUp: p =>
        {
            p.useCurrencyInventoryModule = false;
            p.damageNumberColor = Color.Green;
            var head = new GameObject("Head").Transform;
            head.SetParent(p.Transform, false);
            head.LocalPosition = new Vector3(0, 1.7f, 0);
            p.GetComponent<Animator>()!.Avatar = DataAsset.CreateInstance<Avatar>().Map(HumanBodyBones.Head, "Head");
        });
        // Moved after waking, so the positions must follow the character: the head's local height
        // of 1.7 gives (2, 1.7, 1).
        player.Transform.Position = new Vector3(2, 0, 1);

        // Before the first frame the animation is not known yet: the character's own place stands in.
        Assert.Equal(new Vector3(2, 0, 1), player.positionHead);
        host.Step();

        Assert.Equal(new Vector3(2, 1.7f, 1), player.positionHead);
        Assert.Null(player.transformLeftFoot);
        // The effect uses the head bone at 1.7, while the number appears at height 2. The left
        // foot is not mapped in the avatar, hence the null above.
        Assert.Equal(new Vector3(2, 1.7f, 1), player.health!.GetDamageEffectPosition());
        Assert.Equal(new Vector3(2, 2, 1), player.health.GetDamageNumberPosition());
        Assert.Equal(Color.Green, player.health.GetDamageNumberColor());
    }

    /// <summary>
    /// A boost of 100 percent gives a factor of 1 + 100 / 100 = 2. The second 100 on the shared
    /// collection would make it 3 if the destroyed character were still listening. The frame in
    /// between lets the destruction take effect.
    /// </summary>
    [Fact]
    public void ADestroyedCharacter_NoLongerFollowsItsStatParts()
    {
        var shared = new StatCollection();
        var player = CharacterFixture.Player(setUp: p => p.useCurrencyInventoryModule = false);
        player.combinedStats.Combine(shared);
        shared.AddStat("speed.boost", 100);
        Assert.Equal(2f, player.statSpeedModifier);

        EngineObject.Destroy(player.GameObject);
        host.Step();
        shared.AddStat("speed.boost", 100);

        Assert.Equal(2f, player.statSpeedModifier);
    }

    /// <summary>
    /// Meant only for "resume" and "focus gained"; any other text would get the focus loss.
    /// </summary>
    private static Action<GameEngine> OppositeOf(string occasion) =>
        occasion == "resume" ? static e => e.SetPaused(true) : static e => e.SetFocus(false);
}
