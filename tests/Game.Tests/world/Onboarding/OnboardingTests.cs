/*
 * Runs a two-step onboarding, "walk" then "chop", through a headless engine and checks when steps
 * begin, complete, save themselves to Prefs and show their message. Tutorial builds the database
 * and its steps, Screen builds the message screen, and each test then drives time by stepping the
 * engine. The first step begins by itself unless a test passes auto: false, in which case nothing
 * begins until the test calls Begin. Helpers and event handlers go in through the setUp callback,
 * which runs before the onboarding object is activated.
 */
using System.Numerics;
using Engine;
using Game.Tests.Toolkit.Screens;
using Game.Tests.World.Pickups;
using Game.Tests.World.Resources;

namespace Game.Tests.World.Onboarding;

public sealed class OnboardingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// engine and Dispose ends it afterwards.
    /// </summary>
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// One step is enough for "walk" to be started and saved, but the screen must still be hidden
    /// then. Only after five more frames may the message be up, which pins the delay between
    /// beginning a step and showing it.
    /// </summary>
    [Fact]
    public void AFreshGame_BeginsTheFirstStepBeforeTheFirstFrame_SavesIt_AndShowsItsMessageASecondLater()
    {
        var screen = Screen();
        var (database, steps) = Tutorial(s => s[0].uiMessage = "Walk to the tree");
        host.Step();

        Assert.True(steps[0].isStarted);
        Assert.Equal(
            "[{\"type\":\"walk\",\"isStarted\":true,\"isCompleted\":false},{\"type\":\"chop\",\"isStarted\":false,\"isCompleted\":false}]",
            Prefs.GetString("onboarding.steps"));
        Assert.False(screen.isVisible);
        host.StepFrames(5);
        Assert.Equal((true, "Walk to the tree"), (screen.isVisible, screen.Message));
        Assert.True(OnboardingDatabase.instance == database);
    }

    /// <summary>
    /// The handlers read Prefs at the moment each event fires, so the two records prove the order:
    /// "walk" is saved as completed before onCompleted, and "chop" is saved as started before its
    /// onStarted. The second Complete on "walk" must be ignored, or it would add a third record.
    /// </summary>
    [Fact]
    public void CompletingAStep_SavesIt_ThenBeginsTheNext_WhichSavesAgain_AndBeginAndCompleteGuardTheirStates()
    {
        var (_, steps) = Tutorial();
        host.Step();
        var records = new List<string>();
        steps[0].onCompleted += () => records.Add(Prefs.GetString("onboarding.steps"));
        steps[1].onStarted += _ => records.Add(Prefs.GetString("onboarding.steps"));

        steps[0].Complete();
        steps[0].Complete();
        steps[0].Begin(null);

        Assert.Equal(
            [
                "[{\"type\":\"walk\",\"isStarted\":true,\"isCompleted\":true},{\"type\":\"chop\",\"isStarted\":false,\"isCompleted\":false}]",
                "[{\"type\":\"walk\",\"isStarted\":true,\"isCompleted\":true},{\"type\":\"chop\",\"isStarted\":true,\"isCompleted\":false}]",
            ],
            records);
        Assert.Equal((true, false), (steps[1].isStarted, steps[1].isCompleted));
        // With the started flag taken away, Complete must leave the step uncompleted, since only a
        // started step can be completed.
        steps[1].isStarted = false;
        steps[1].Complete();
        Assert.False(steps[1].isCompleted);
    }

    /// <summary>
    /// Eight frames are more than the five after which the first test sees its message, so a
    /// message still pending for the completed step would have appeared by now.
    /// </summary>
    [Fact]
    public void AStepCompletedWithinTheSecond_NeverShowsItsMessage()
    {
        var screen = Screen();
        var (_, steps) = Tutorial(s => s[0].uiMessage = "Walk");
        host.Step();
        steps[0].Complete();
        host.StepFrames(8);

        Assert.False(screen.isVisible);
    }

    /// <summary>
    /// The first engine is disposed before the second opens the same folder, so the second knows
    /// only what was saved: "walk" completed, "chop" started but not completed. The using
    /// declarations unwind in reverse, ending the second engine before the folder is removed.
    /// </summary>
    [Fact]
    public void ARestart_ResumesTheRunningStepOnce_AndACompletedFirstStepIsNotBegunAgain()
    {
        using var folder = new TemporaryFolder();
        using (var first = new TestEngine(folder.Path))
        {
            var (_, steps) = Tutorial();
            first.Step();
            steps[0].Complete();
        }

        using var second = new TestEngine(folder.Path);
        var begun = new List<string>();
        // The handlers are attached in setUp, before activation, so a start raised while the
        // database wakes is recorded too. The single "chop" entry shows that the running step is
        // resumed once and "walk" is left alone.
        var (_, again) = Tutorial(s => Array.ForEach(s, step => step.onStarted += _ => begun.Add(step.type!)));
        second.Step();

        Assert.Equal(["chop"], begun);
        Assert.Equal((true, true, false), (again[0].isCompleted, again[1].isStarted, again[1].isCompleted));
    }

    /// <summary>
    /// Both rows need three units and complete on the third, but the bar read straight after each
    /// unit differs: depositing gives 1/3, 2/3, 1, while collecting gives 0, 1/3, 2/3.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0f, 1f / 3, 2f / 3 })]
    [InlineData(true, new[] { 1f / 3, 2f / 3, 1f })]
    public void ResourceSteps_FillTheBarPerUnit_AndCompleteOnTheThird(bool deposit, float[] bars)
    {
        ResourceFixture.Database();
        var screen = Screen();
        var player = PickupFixture.Player(resources: true);
        // Five wood cover the three units the deposit row consumes. They are added before the
        // helper exists, so they can't count towards the collect row.
        player.resourceInventory!.AddAmount(ResourceFixture.Wood, 5);
        var (_, steps) = Tutorial(s =>
        {
            s[1].uiMessage = "Chop";
            var helper = deposit
                ? (OnboardingResourceHelper)s[1].GameObject.AddComponent<OnboardingHelperDepositResources>()
                : s[1].GameObject.AddComponent<OnboardingHelperCollectResources>();
            helper.resource = ResourceFixture.Wood;
            helper.amountRequired = 3;
        }, auto: false);
        host.Step();
        // Stone goes in and out before the step begins and again ahead of every wood unit. If the
        // helper counted other resources, the bar values or the completing round would shift.
        player.resourceInventory.AddAmount(ResourceFixture.Stone, 1);
        player.resourceInventory.ConsumeAmount(ResourceFixture.Stone, 1);
        steps[1].Begin(null);
        var shown = new List<float>();

        for (var i = 0; i < 3; i++)
        {
            player.resourceInventory.AddAmount(ResourceFixture.Stone, 1);
            player.resourceInventory.ConsumeAmount(ResourceFixture.Stone, 1);
            if (deposit)
            {
                player.resourceInventory.ConsumeAmount(ResourceFixture.Wood, 1);
            }
            else
            {
                player.resourceInventory.AddAmount(ResourceFixture.Wood, 1);
            }

            shown.Add(screen.progressBar!.FillAmount);
            Assert.Equal(i == 2, steps[1].isCompleted);
        }

        Assert.Equal(bars, shown);
    }

    /// <summary>
    /// Since auto is false and Begin is not called, the four wood must leave both the helper's
    /// count and the step untouched, even though the helper is already attached and the engine has
    /// stepped.
    /// </summary>
    [Fact]
    public void ACollectStep_CountsNothingBeforeItBegins()
    {
        ResourceFixture.Database();
        var player = PickupFixture.Player(resources: true);
        OnboardingHelperCollectResources? helper = null;
        var (_, steps) = Tutorial(s =>
        {
            helper = s[1].GameObject.AddComponent<OnboardingHelperCollectResources>();
            helper.resource = ResourceFixture.Wood;
        }, auto: false);
        host.Step();

        player.resourceInventory!.AddAmount(ResourceFixture.Wood, 4);

        Assert.Equal((0d, false), (helper!.amountCollected, steps[1].isCompleted));
    }

    /// <summary>
    /// The tolerance is left at the helper's default, and the rows sit on either side of it:
    /// standing exactly 2 away (x = 8) doesn't complete the step, standing 1.99 away (x = 8.01)
    /// does.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(1.99f, true)]
    public void AMoveStep_CompletesOnlyStrictlyWithinItsTolerance(float distance, bool completes)
    {
        new GameObject("Arrows").AddComponent<HelpArrow>();
        var player = PickupFixture.Player();
        var target = new GameObject("Tree").Transform;
        target.Position = new Vector3(10, 0, 0);
        var (_, steps) = Tutorial(s => s[0].GameObject.AddComponent<OnboardingHelperMoveToTarget>().target = target);
        host.Step();

        player.Transform.Position = target.Position - new Vector3(distance, 0, 0);
        host.StepFrames(2);

        Assert.Equal(completes, steps[0].isCompleted);
    }

    /// <summary>
    /// The bar and its backing get objects of their own under the panel, while the text sits on the
    /// panel itself. ResourceSteps reads the bar's FillAmount directly.
    /// </summary>
    private static UIOnboardingMessage Screen() => ScreenFixtures.Screen<UIOnboardingMessage>(animated: false, setUp: s =>
    {
        s.message = s.panel!.AddComponent<Text>();
        var bar = new GameObject("Bar");
        bar.Transform.SetParent(s.panel.Transform, false);
        s.progressBar = bar.AddComponent<Image>();
        var backing = new GameObject("Backing");
        backing.Transform.SetParent(s.panel.Transform, false);
        s.progressBarBacking = backing.AddComponent<Image>();
    });

    /// <summary>Steps "walk" then "chop" (begun after "walk"), in a database that begins "walk" by itself unless told not to.</summary>
    private static (OnboardingDatabase, OnboardingStep[]) Tutorial(Action<OnboardingStep[]>? setUp = null, bool auto = true)
    {
        var go = new GameObject("Onboarding");
        // The parent stays inactive while steps, references and the caller's changes are put in
        // place, so the components wake with complete settings when it is activated at the end.
        // Activating it earlier would let the database wake without its list or first step.
        go.SetActive(false);
        var steps = new[] { Step(go, "walk"), Step(go, "chop") };
        // Only "walk" has a follower; completing "chop" leads to no further step.
        steps[0].automaticNextStep = true;
        steps[0].nextStep = new OnboardingStepReference("chop");
        var database = go.AddComponent<OnboardingDatabase>();
        database.list.AddRange(steps);
        database.automaticallyBeginOnboarding = auto;
        database.firstStep = new OnboardingStepReference("walk");
        setUp?.Invoke(steps);
        go.SetActive(true);
        return (database, steps);
    }

    private static OnboardingStep Step(GameObject parent, string id)
    {
        var go = new GameObject(id);
        go.Transform.SetParent(parent.Transform, false);
        var step = go.AddComponent<OnboardingStep>();
        step.type = id;
        return step;
    }
}
