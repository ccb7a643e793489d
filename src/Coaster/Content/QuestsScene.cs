/*
 * Assembles the quests scene in code, from currency and player to quest giver, missions screen and
 * tutorial. Build runs the helpers in order, because later ones use what earlier ones return: the
 * joystick's canvas carries the UI, and the quest from Giver feeds both QuestsDemo and the
 * tutorial. The helpers share a pattern: switch an object off, add and fill its components, then
 * switch it on, so that the components wake with their fields already set. Objects are tied
 * together by strings as well as references, so the currency, mission and step names must agree
 * wherever they are used.
 */
using System.Numerics;
using Engine;
using Tolm.Components;
using Tolm.Core;
using Tolm.UI;

namespace Coaster.Content;

/// <summary>
/// The quests development scene: a green giver hands the joystick player a quest to find three bones, which appear
/// round the meadow; walking over them gathers them, and back at the giver the quest completes and its coins fly to
/// the player. M opens the missions screen, and a tutorial's arrow over the player's head points the way: first to the
/// giver, then to the farthest bone.
/// </summary>
public static class QuestsScene
{
    public const string Name = "quests";

    /// <summary>
    /// The quest's id. It has the same text as QuestsDemo.BoneMissions[0], but that one is a
    /// mission type and is set separately.
    /// </summary>
    public const string QuestId = "bones";
    /// <summary>
    /// The step names serve both as each step's type and as its object's name, and the references
    /// in Tutorial look for the same text.
    /// </summary>
    public const string MeetStep = "meetGiver";
    public const string BoneStep = "findBone";

    public static readonly Vector3 GiverPosition = new(0, 0, 3);

    /// <summary>
    /// Order matters: Tutorial takes the last entry as the farthest bone. Measured from the giver
    /// at (0, 0, 3), the distances are about 5.3, 4.6 and 6.7.
    /// </summary>
    public static readonly Vector3[] BonePositions = [new(-3.5f, 0, -1), new(3.5f, 0, 0), new(1.5f, 0, -3.5f)];

    public static void Build(Scene scene)
    {
        ResourcesScene.Stage();
        // The currency database is awake before the player, whose currency module is switched on
        // below.
        Money();
        var joystick = WorldScene.Joystick();
        // The joystick's root sits directly under the canvas, so its parent is the canvas that the
        // other UI is added to.
        var canvas = joystick.root!.Transform.Parent!;

        // Build switches the currency module off for every figure, then runs this callback before
        // the figure wakes, so the callback's value wins.
        var player = PlayerTemplate.Build<PlayerCharacter>("Player", new Vector3(0, 0.02f, -1), PlayerTemplate.BodyColor, p => p.useCurrencyInventoryModule = true);
        var walker = player.GameObject.AddComponent<JoystickWalker>();
        walker.character = player;
        walker.joystick = joystick;
        Arrow(player.Transform);

        var quest = Giver(canvas);
        // This object is active from the start, so the fields are filled after the component is
        // added; QuestsDemo first reads quest in Start, not on waking.
        var demo = new GameObject("Quests Demo").AddComponent<QuestsDemo>();
        demo.quest = quest;
        demo.missions = Missions(canvas);
        Tutorial(canvas, quest);
        _ = scene;
    }

    // The money the reward pays, with a coin that flies, and the pickup that carries it.
    private static void Money()
    {
        var coin = Primitives.CreatePrimitive(PrimitiveType.Cylinder);
        coin.Name = "Coin";
        EngineObject.Destroy(coin.GetComponent<Collider>()!);
        coin.Transform.LocalScale = new Vector3(0.4f, 0.05f, 0.4f);
        coin.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(1f, 0.8f, 0.15f)) { Name = "Gold" };
        // The coin is only a model for the currency to refer to, so it stays inactive.
        coin.SetActive(false);
        var money = DataAsset.CreateInstance<Currency>();
        // The reward in Giver asks for its currency by this text, so the two must match.
        money.type = "money";
        money.symbol = "$";
        money.decimalPlaces = 0;
        money.worldModel = coin;
        var currencies = new GameObject("Currencies");
        currencies.SetActive(false);
        currencies.AddComponent<CurrencyDatabase>().list.Add(money);
        currencies.SetActive(true);

        var template = new GameObject("Coin Pickup");
        // Unlike the database and the manager, the pickup is never switched on here: it serves as
        // the template the manager is given.
        template.SetActive(false);
        var pickup = template.AddComponent<PickupCurrency>();
        var model = new GameObject("Model");
        model.Transform.SetParent(template.Transform, false);
        pickup.modelParent = model.Transform;
        var zone = EnterInteraction.Create(Vector3.Zero, 0.6f);
        zone.Transform.SetParent(template.Transform, false);
        pickup.interactionPoint = zone;
        var manager = new GameObject("Pickup Manager");
        manager.SetActive(false);
        manager.AddComponent<PickupManager>().templatePickupCurrency = pickup;
        manager.SetActive(true);
    }

    // The guidance arrow: a yellow bar over the head that turns towards its target.
    private static void Arrow(Transform player)
    {
        var go = new GameObject("Help Arrow");
        go.SetActive(false);
        go.Transform.SetParent(player, false);
        go.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        // The arrow is an empty pivot over the head with the bar pushed forward from it. The bar
        // is 1.2 long and centred at 1.2, so it reaches from 0.6 to 1.8 ahead, and turning the
        // pivot swings it round the player.
        var arrow = new GameObject("Arrow");
        var bar = Primitives.CreatePrimitive(PrimitiveType.Cube);
        EngineObject.Destroy(bar.GetComponent<Collider>()!);
        bar.Transform.SetParent(arrow.Transform, false);
        bar.Transform.LocalPosition = new Vector3(0, 0, 1.2f);
        bar.Transform.LocalScale = new Vector3(0.25f, 0.1f, 1.2f);
        bar.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(1f, 0.9f, 0.1f)) { Name = "Arrow" };
        arrow.Transform.SetParent(go.Transform, false);
        go.AddComponent<HelpArrow>().helperArrow = arrow;
        go.SetActive(true);
    }

    // The giver, its quest of three bones that appear once assigned, and the coins it pays from its hand.
    private static ManualProgressQuest Giver(Transform canvas)
    {
        var figure = PlayerTemplate.Build<AICharacter>("Giver", GiverPosition, new Color(0.2f, 0.7f, 0.3f));
        // Faces the giver down the negative z axis, towards the player's starting place at z = -1.
        figure.Transform.Rotation = Rotations.LookRotation(-Vector3.UnitZ, Vector3.UnitY);

        // The quest logic lives on its own object at the figure's position. The figure is already
        // awake when Build returns it, while this object stays off until the quest, helper, reward
        // and dialogue are all joined up.
        var go = new GameObject("Quest Giver");
        go.SetActive(false);
        go.Transform.Position = GiverPosition;
        var quest = go.AddComponent<ManualProgressQuest>();
        quest.id = QuestId;
        quest.title = "Find the bones";
        // The target follows the number of bones, but the dialogue lines below say "three" in
        // plain text and must be changed by hand with it.
        quest.progressTargetValue = BonePositions.Length;
        var helper = go.AddComponent<QuestHelperCollectItems>();
        helper.spawnType = QuestHelperCollectItems.SpawnType.ITEMS_SPAWN_ON_ASSIGN;
        foreach (var at in BonePositions)
        {
            helper.items.Add(Bone(at));
        }

        var reward = go.AddComponent<QuestReward>();
        // Names the figure as the character the reward's pickups come from.
        reward.optionalPickupSourceCharacter = figure;
        reward.reward.MakeCurrencyReward(new CurrencyReference("money"), 25);

        var giver = go.AddComponent<QuestDialogInteraction>();
        giver.type = "giver";
        giver.dialog = figure.dialog;
        giver.quest = quest;
        giver.interactionPoint = EnterInteraction.Create(GiverPosition + new Vector3(0, 1, 0), 1.6f);
        // The zone is created at a world position, so it must keep that position when parented.
        // Treated as local, (0, 1, 3) would be added to the parent's (0, 0, 3) and the zone would
        // land at z = 6.
        giver.interactionPoint.Transform.SetParent(go.Transform, true);
        giver.dialogOnAssign = ["My bones are lost!", "Find all three?"];
        giver.dialogWhenAssigned = ["Still missing some"];
        giver.dialogAfterReward = ["Thank you!"];
        giver.playerDialogAfterAssign = ["I'll find them"];
        giver.playerDialogWhenCompleted = ["That's all three"];
        giver.randomThoughtsBeforeAssigned = ["Where are my bones?"];
        giver.randomThoughtsWhileAssigned = ["I hope they find them"];
        giver.randomThoughtsAfterCompleted = ["All my bones"];
        go.SetActive(true);

        QuestList(canvas);
        return quest;
    }

    /// <summary>
    /// Makes one bone and leaves it inactive, for the quest's helper to reveal on assignment. Only
    /// the child with the renderer is raised by 0.5; the root stays at the given position, which is
    /// also what the tutorial points to.
    /// </summary>
    private static GameObject Bone(Vector3 at)
    {
        var bone = ResourcesScene.Marker("Bone", at, new Vector3(0.7f, 0.25f, 0.25f), new Color(0.95f, 0.93f, 0.85f));
        bone.GetComponentInChildren<MeshRenderer>()!.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        bone.SetActive(false);
        return bone;
    }

    // The assigned quests at the top with their progress.
    private static void QuestList(Transform canvas)
    {
        var root = ScreensScene.Element("Quest List", canvas, new Vector2(700, 120), new Vector2(0, 850)).GameObject;
        // Kept off until the row is built and set as listItem, so the list wakes with its template
        // in place.
        root.SetActive(false);
        var list = root.AddComponent<UIQuestList>();
        var row = ScreensScene.Element("Quest", root.Transform, new Vector2(700, 100)).GameObject;
        var item = row.AddComponent<UIQuest>();
        item.title = ResourcesScene.Label(ScreensScene.Element("Title", row.Transform, new Vector2(700, 60), new Vector2(0, 25)).GameObject, 48);
        item.progress = ResourcesScene.Label(ScreensScene.Element("Progress", row.Transform, new Vector2(700, 50), new Vector2(0, -30)).GameObject, 40);
        list.listItem = item;
        root.SetActive(true);
    }

    // Four missions, three offered at a time, on a screen M opens; the button's mark shows one is ready.
    private static UIMissionScreen Missions(Transform canvas)
    {
        var database = new GameObject("Missions Database");
        database.SetActive(false);
        var missions = database.AddComponent<MissionDatabase>();
        string[] titles = ["Gather bones", "Walk about", "Visit the giver", "Gather more bones"];
        for (var i = 0; i < titles.Length; i++)
        {
            var data = DataAsset.CreateInstance<MissionData>();
            // Gives the types "bones", "mission1", "mission2" and "moreBones" in turn. QuestsDemo
            // advances the first and last by name, so they come from its own array.
            data.type = i switch { 0 => QuestsDemo.BoneMissions[0], 3 => QuestsDemo.BoneMissions[1], _ => "mission" + i };
            data.title = titles[i];
            missions.list.Add(data);
        }

        database.SetActive(true);

        var managerObject = new GameObject("Missions");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<MissionManager>();
        for (var i = 0; i < titles.Length; i++)
        {
            // Missions pair with the database by index, so both loops must run over the same
            // titles. The first needs one bone; "Gather more bones" needs 3, as many as the scene
            // holds.
            manager.missions.Add(new MissionManager.Mission { type = new MissionDataReference(missions.list[i].type), goal = i == 0 ? 1 : 3 });
        }

        // The database was switched on first, so the mission types exist before the manager that
        // refers to them wakes.
        managerObject.SetActive(true);

        var buttonRect = ScreensScene.Element("Missions Button", canvas, new Vector2(200, 120), new Vector2(400, 850));
        buttonRect.GameObject.SetActive(false);
        buttonRect.GameObject.AddComponent<Image>().Color = new Color(0.3f, 0.45f, 0.85f);
        ResourcesScene.Label(ScreensScene.Element("Label", buttonRect, new Vector2(200, 120)).GameObject, 40).Value = "Missions";
        var mark = ScreensScene.Element("Mark", buttonRect, new Vector2(50, 50), new Vector2(90, 50)).GameObject;
        mark.AddComponent<Image>().Color = new Color(0.95f, 0.2f, 0.2f);
        buttonRect.GameObject.AddComponent<UIMissionButton>().exclamationMark = mark;
        buttonRect.GameObject.SetActive(true);

        var root = ScreensScene.Element("Missions Screen", canvas, new Vector2(900, 900));
        root.GameObject.SetActive(false);
        var panel = ScreensScene.Element("Panel", root, new Vector2(900, 900));
        panel.GameObject.AddComponent<Image>().Color = new Color(0.97f, 0.95f, 0.9f);
        var listObject = ScreensScene.Element("List", panel, new Vector2(860, 600)).GameObject;
        // The list has its own switch because its template must be set before it wakes. Turning it
        // on below does not wake it yet, since the screen's root is still off; that happens with
        // the root at the end.
        listObject.SetActive(false);
        // QuestsDemo places the rows 200 apart, at 200, 0 and -200. A height of 180 leaves a gap
        // of 20, and three rows span 580 of the list's 600.
        var row = ScreensScene.Element("Row", listObject.Transform, new Vector2(860, 180)).GameObject;
        var template = row.AddComponent<UIMission>();
        var dark = new Color(0.2f, 0.2f, 0.25f);
        template.title = ResourcesScene.Label(ScreensScene.Element("Title", row.Transform, new Vector2(560, 80), new Vector2(-140, 40)).GameObject, 48);
        template.title.Color = dark;
        template.progress = ResourcesScene.Label(ScreensScene.Element("Progress", row.Transform, new Vector2(560, 70), new Vector2(-140, -40)).GameObject, 40);
        template.progress.Color = dark;
        var complete = ScreensScene.Element("Complete", row.Transform, new Vector2(240, 140), new Vector2(300, 0)).GameObject;
        complete.AddComponent<Image>().Color = new Color(0.25f, 0.7f, 0.35f);
        template.completeButton = complete.AddComponent<Button>();
        template.completeBase = complete;
        ResourcesScene.Label(ScreensScene.Element("Label", complete.Transform, new Vector2(240, 140)).GameObject, 40).Value = "Complete";
        // Has the same place and size as the Complete button, so the two would overlap if both
        // were shown; the row gets each as a separate base.
        var busy = ResourcesScene.Label(ScreensScene.Element("In Progress", row.Transform, new Vector2(240, 140), new Vector2(300, 0)).GameObject, 36);
        busy.Value = "In progress";
        busy.Color = new Color(0.5f, 0.5f, 0.55f);
        template.inProgressBase = busy.GameObject;
        var list = listObject.AddComponent<UIMissionList>();
        list.listItem = template;
        listObject.SetActive(true);

        var screen = root.GameObject.AddComponent<UIMissionScreen>();
        screen.panel = panel.GameObject;
        screen.list = list;
        screen.startHidden = true;
        root.GameObject.SetActive(true);
        return screen;
    }

    // Two steps: walk to the giver, then to the farthest bone; each shows its message at the bottom.
    private static void Tutorial(Transform canvas, ManualProgressQuest quest)
    {
        var root = ScreensScene.Element("Onboarding Message", canvas, new Vector2(900, 200), new Vector2(0, -700));
        root.GameObject.SetActive(false);
        var panel = ScreensScene.Element("Panel", root, new Vector2(900, 200));
        panel.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.15f, 0.8f);
        var message = root.GameObject.AddComponent<UIOnboardingMessage>();
        message.panel = panel.GameObject;
        message.message = ResourcesScene.Label(ScreensScene.Element("Text", panel, new Vector2(860, 100), new Vector2(0, 30)).GameObject, 52);
        var backing = ScreensScene.Element("Bar Backing", panel, new Vector2(700, 30), new Vector2(0, -55)).GameObject;
        message.progressBarBacking = backing.AddComponent<Image>();
        message.progressBarBacking.Color = new Color(0.3f, 0.3f, 0.35f);
        // Shares the backing's rectangle and is added after it, so the bar lies over the backing.
        var bar = ScreensScene.Element("Bar", panel, new Vector2(700, 30), new Vector2(0, -55)).GameObject;
        message.progressBar = bar.AddComponent<Image>();
        message.progressBar.Color = new Color(1f, 0.9f, 0.1f);
        message.startHidden = true;
        // The message is awake before the onboarding object below, which begins its first step by
        // itself.
        root.GameObject.SetActive(true);

        var go = new GameObject("Onboarding");
        go.SetActive(false);
        var meet = Step(go, MeetStep, "Walk to the giver", quest.Transform);
        // The last item is the last of BonePositions. It is still inactive at this point, but its
        // Transform already gives the place to walk to.
        var bone = Step(go, BoneStep, "Find the farthest bone", quest.GetComponent<QuestHelperCollectItems>()!.items[^1].Transform);
        meet.automaticNextStep = true;
        // Only the first step names a successor, so the chain is meetGiver, then findBone, and
        // ends there.
        meet.nextStep = new OnboardingStepReference(BoneStep);
        var database = go.AddComponent<OnboardingDatabase>();
        database.list.AddRange([meet, bone]);
        database.automaticallyBeginOnboarding = true;
        database.firstStep = new OnboardingStepReference(MeetStep);
        // Wakes the database and both child steps together, once the list and first step are set.
        go.SetActive(true);
    }

    /// <summary>
    /// Builds one step with its message and walking target. The parent must be inactive when this
    /// is called: the new object is parented before its components are added, so they sleep until
    /// the whole chain is ready.
    /// </summary>
    private static OnboardingStep Step(GameObject parent, string type, string message, Transform target)
    {
        var go = new GameObject(type);
        go.Transform.SetParent(parent.Transform, false);
        var step = go.AddComponent<OnboardingStep>();
        step.type = type;
        step.uiMessage = message;
        var helper = go.AddComponent<OnboardingHelperMoveToTarget>();
        helper.target = target;
        // The player starts 4 units from the giver, outside this tolerance, so the first step is
        // not already met when the scene opens.
        helper.distanceTolerance = 2.5f;
        return step;
    }
}
