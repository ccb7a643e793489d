/*
 * Checks the widgets that present skills: the texts of UISkillDisplay, the fills, timer and
 * casting of UISkillIcon, and the panels UISkillList builds for the local player. Helpers at the
 * end assemble each widget by hand. A display or icon is given its skill through Refresh, while
 * the list finds its skills through the character made by OnCharacter. Steps of the TestEngine let
 * fills, timers and rebuilt panels catch up before they are read.
 */
using System.Numerics;
using Engine;
using Tolm.Core;
using Tolm.UI;
using static Game.Tests.Framework.Skills.SkillFixture;

namespace Game.Tests.Framework.Skills;

public sealed class SkillUITests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("en-US", 2.5f, 5f, "2.5s Duration", "5s Cooldown")]
    [InlineData("en-US", 0f, 0.1f, "Instant", "0.1s Cooldown")]
    [InlineData("de-DE", 1.25f, 12.5f, "1,25s Duration", "12,5s Cooldown")]
    public void ThePanel_ShowsTheSkillsTexts_WithTimesInTheCurrentCulture(string culture, float duration, float cooldown, string durationText, string cooldownText)
    {
        using var scope = new CultureScope(culture);
        var skill = Skill("dash", duration, cooldown, ("damage", 5));
        skill.description = "Run fast";
        // The skill is a bare template and not an instance made by a SkillReference, so it is
        // initialised by hand before the panel reads its effects.
        skill.OnInstanceInitialized();
        var panel = new GameObject("panel").AddComponent<UISkillDisplay>();
        panel.name = Text(panel.GameObject);
        panel.description = Text(panel.GameObject);
        panel.cooldown = Text(panel.GameObject);
        panel.duration = Text(panel.GameObject);
        panel.effects = Text(panel.GameObject);

        panel.Refresh(skill);

        Assert.Equal(("dash name", "Run fast", cooldownText, durationText, "+5%\n"), (panel.name.Value, panel.description.Value, panel.cooldown.Value, panel.duration.Value, panel.effects.Value));
        // A panel with none of its texts assigned must accept a refresh without throwing.
        new GameObject("bare").AddComponent<UISkillDisplay>().Refresh(skill);
    }

    [Theory]
    [InlineData(125.4f, "2:05")]
    [InlineData(65.7f, "1:05")]
    [InlineData(9.2f, "0:09")]
    [InlineData(3600.5f, "60:00")]
    public void TheTimeLeft_ShowsMinutesAndSeconds(float left, string text)
    {
        var icon = Icon(out _, out _);
        var skill = Skill("dash", 0, left);
        icon.Refresh(skill);
        Assert.Equal("", icon.GetTimeLeftString());

        // Sets the state of a cast by hand at the current time, so the time left is the whole
        // cooldown and no timer has to run.
        skill.isReady = false;
        skill.lastCastTime = Time.GameTime;

        // Fractions are cut off and not rounded, so 65.7 s shows 1:05; minutes run on past the
        // hour, so 3600.5 s shows 60:00.
        Assert.Equal(text, icon.GetTimeLeftString());
    }

    [Fact]
    public void TheIcon_FollowsACast_WithFillsTimerAndItsActivationObjects()
    {
        Database(Skill("dash", duration: 2, cooldown: 4));
        var icon = Icon(out var during, out var cooling);
        var skill = SkillTo("dash");
        icon.Refresh(skill);
        host.StepFrames(2);
        Assert.Equal((0f, 0f, ""), (icon.cooldownFill!.FillAmount, icon.durationFill!.FillAmount, icon.timer!.Value));

        icon.Cast();
        // Both objects come on with the cast itself, before any step.
        Assert.Equal((true, true), (during.ActiveSelf, cooling.ActiveSelf));
        host.StepUntilGameTime(Time.GameTime + 1);
        // The fills show what is left, not what has passed: after 1 s, 3 / 4 = 0.75 of the
        // cooldown and 1 / 2 = 0.5 of the duration.
        Assert.Equal((0.75f, 0.5f, "0:03"), (icon.cooldownFill.FillAmount, icon.durationFill.FillAmount, icon.timer.Value));
        host.StepUntilGameTime(Time.GameTime + 1.25);
        // At 2.25 s the duration is over and the cooldown still runs, so the two objects now
        // differ.
        Assert.Equal((false, true, 0f), (during.ActiveSelf, cooling.ActiveSelf, icon.durationFill.FillAmount));
        host.StepUntilGameTime(Time.GameTime + 2);

        Assert.Equal((false, 0f, ""), (cooling.ActiveSelf, icon.cooldownFill.FillAmount, icon.timer.Value));
    }

    [Fact]
    public void ALockedIcon_DoesNotCast_AndAnEmptyIconHidesItsPicture()
    {
        var locked = Skill("vault");
        locked.levelLock = 7;
        var icon = Icon(out _, out _);
        icon.lockedOverlay = new GameObject("lock");
        icon.levelLock = Text(icon.GameObject);
        icon.Refresh(locked);
        // The overlay's active state decides whether Cast is refused: once it is off, the same
        // skill with levelLock 7 does cast.
        icon.lockedOverlay.SetActive(true);

        icon.Cast();
        // Still ready means that the cast was refused.
        Assert.Equal((true, "7", true), (locked.isReady, icon.levelLock.Value, icon.icon!.Enabled));
        icon.lockedOverlay.SetActive(false);
        icon.Cast();
        Assert.False(locked.isReady);

        icon.Refresh(null);
        // Without a skill the picture is disabled and the duration fill reads 1, unlike the 0 of
        // an idle skill.
        Assert.Equal((false, 1f), (icon.icon.Enabled, icon.durationFill!.FillAmount));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheIcon_ListensOnlyToItsCurrentSkill_AndNotAtAllOnceDestroyed(bool destroy)
    {
        var icon = Icon(out var during, out _);
        var first = Skill("dash");
        icon.Refresh(first);
        if (destroy)
        {
            EngineObject.Destroy(icon.GameObject);
            host.Step();
        }
        else
        {
            icon.Refresh(Skill("fury"));
        }

        first.Cast();

        // The object has no parent, so it outlives a destroyed icon and can still show whether the
        // icon reacted.
        Assert.False(during.ActiveSelf);
    }

    [Fact]
    public void TheList_ShowsThePlayersSkillsBySlot_AndFollowsChangesUntilDestroyed()
    {
        Database(Skill("dash"), Skill("fury"), Skill("edge"));
        var module = OnCharacter("hero");
        module.AddSkill("edge", 3);
        module.AddSkill("dash", 1);
        module.AddSkill("fury", 2);
        // Edge is held twice, and slot 1 now has two entries; the panels below follow the slot,
        // and within a slot the order of adding.
        module.AddSkill("edge", 1);
        var list = List(out var parent, out var template);
        Assert.False(template.ActiveSelf);
        host.Step();

        Assert.Equal("dash name,edge name,fury name,edge name", Shown(list));
        // The parent stands at x = 100, so an unchanged local position shows that panels are
        // placed relative to it and do not keep their world position.
        Assert.All(list.panels, p => Assert.Equal((parent, new Vector3(0, -10, 0)), (p.Transform.Parent, p.Transform.LocalPosition)));
        Assert.All(list.panels, p => Assert.True(p.ActiveSelf));
        module.RemoveSkill(1);
        host.Step();
        Assert.Equal("fury name,edge name", Shown(list));
        // Counts the children themselves, so replaced panels must be destroyed and not merely
        // dropped from the list.
        Assert.Equal(2, parent.ChildCount);

        EngineObject.Destroy(list.GameObject);
        host.Step();
        // The content parent is a separate object and survives the list; an unchanged child count
        // shows that the list no longer follows the module.
        module.AddSkill("dash", 0);
        Assert.Equal(2, parent.ChildCount);
    }

    private static string Shown(UISkillList list) => string.Join(",", list.panels.Select(p => p.GetComponent<UISkillDisplay>()!.name!.Value));

    private static UISkillList List(out Transform parent, out GameObject template)
    {
        var root = new GameObject("skill list");
        // Kept inactive until the template and the parent are assigned, so that the list finds
        // both when it wakes.
        root.SetActive(false);
        var list = root.AddComponent<UISkillList>();
        parent = new GameObject("content").Transform;
        parent.Position = new Vector3(100, 0, 0);
        template = new GameObject("item");
        template.Transform.LocalPosition = new Vector3(0, -10, 0);
        var display = template.AddComponent<UISkillDisplay>();
        // The text sits on the template itself, so each panel copied from it has its own, which
        // Shown relies on.
        display.name = template.AddComponent<Text>();
        list.templateItemDisplay = template;
        list.listParent = parent;
        root.SetActive(true);
        return list;
    }

    private static UISkillIcon Icon(out GameObject during, out GameObject cooling)
    {
        var go = new GameObject("icon");
        var icon = go.AddComponent<UISkillIcon>();
        icon.icon = new GameObject("picture").AddComponent<Image>();
        icon.cooldownFill = new GameObject("cooldown").AddComponent<Image>();
        icon.durationFill = new GameObject("duration").AddComponent<Image>();
        icon.timer = Text(go);
        // These two objects stay outside the icon's hierarchy, so their state depends only on what
        // the icon sets.
        during = new GameObject("during");
        cooling = new GameObject("cooling");
        icon.activateDuringSkillDuration = during;
        icon.activateDuringSkillCooldown = cooling;
        return icon;
    }

    private static Text Text(GameObject parent)
    {
        var text = new GameObject("text").AddComponent<Text>();
        text.Transform.SetParent(parent.Transform);
        return text;
    }

    private static Skill SkillTo(string id) => new SkillReference(id).CreateInstance()!;
}
