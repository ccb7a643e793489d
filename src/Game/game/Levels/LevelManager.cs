using System.Globalization;
using Engine;
using Tolm.Core;

/// <summary>
/// The game's levels, used in a cycle, and the stored index of the level the player is on (store "level", key
/// "index"). The index only grows; the level is the entry at the index modulo the number of levels.
/// </summary>
/// <remarks>
/// Main thread only. An empty level list is refused when the manager wakes: the error is logged and the level logic
/// stays off, while the rest of the game still starts.
/// </remarks>
public sealed partial class LevelManager : SafeInstancedComponent<LevelManager>
{
    public const string Store = "level";
    public const string IndexKey = "index";

    /// <summary>The tag every level's scenery carries.</summary>
    public const string SceneryTag = "LevelScenery";

    public List<Level> levels = [];

    // The unreadable or negative text last reported, so a bad index read on every access is reported once.
    private string? reportedIndexText;

    /// <summary>
    /// The stored index, read anew each time. One that cannot be read (empty, not a whole number) reads as 0, reported
    /// once and kept under "level.index.backup"; a negative one reads as 0 with a warning. The next write replaces it.
    /// </summary>
    public int levelIndex
    {
        get
        {
            var text = Database.ReadStoredText(Store, IndexKey);
            if (text is null)
            {
                return 0;
            }

            int index;
            try
            {
                index = text.Length == 0 ? throw new FormatException("it is empty") : StoredText.Parse<int>(text, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                if (FirstReport(text))
                {
                    var problem = text.Length == 0 ? e.Message : "\"" + text + "\" is no level index (" + e.Message + ")";
                    UnreadableRecord.Keep(Store, IndexKey, "\"" + Database.RecordKey(Store, IndexKey) + "\"", text, problem, "The first level is used", this);
                }

                return 0;
            }

            if (index < 0 && FirstReport(text))
            {
                Debug.LogWarning($"LevelManager: the stored \"{Database.RecordKey(Store, IndexKey)}\" is {index}, below 0; the first level is used.", this);
            }

            return Math.Max(index, 0);
        }

        set => Database.Write(Store, IndexKey, value);
    }

    public Level currentLevel => EntryAt(levelIndex);

    public Level previousLevel => EntryAt(levelIndex - 1);

    /// <summary>Hands the current level's segments to the track builder, colours the coaster and replaces the scenery; the track is rebuilt by the next build.</summary>
    public void SetupLevel()
    {
        if (!HasLevels())
        {
            return;
        }

        var level = currentLevel;
        var builder = RollercoasterTrackBuilder.instance;
        if (builder != null)
        {
            builder.startSpline = level.trackStartSegment;
            builder.downhillSpline = level.trackMidSegment;
            builder.endSpline = level.trackEndSegment;
        }

        var coaster = RollercoasterManager.instance;
        if (coaster != null)
        {
            if (coaster.coasterPoleMaterial != null)
            {
                coaster.coasterPoleMaterial.Color = level.coasterPoleColor;
            }

            if (coaster.coasterSpacerMaterial != null)
            {
                coaster.coasterSpacerMaterial.Color = level.coasterSpacerColor;
            }
        }

        ClearAndSpawnLevel();
    }

    /// <summary>Destroys the scenery in the scene and puts up a copy of the current level's, at the template's pose.</summary>
    public void ClearAndSpawnLevel()
    {
        if (!HasLevels())
        {
            return;
        }

        // Active objects only: an inactive scenery template in the scene is never taken for a copy.
        foreach (var scenery in GameObject.FindGameObjectsWithTag(SceneryTag))
        {
            Destroy(scenery);
        }

        var template = currentLevel.levelTemplate;
        if (template == null)
        {
            return;
        }

        var copy = Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        copy.SetActive(true);
    }

    /// <summary>Steps to the next level: stores the index at once, sets the level up and raises the reset, staying in the menu.</summary>
    public void IncrementLevel()
    {
        if (!HasLevels())
        {
            return;
        }

        levelIndex++;
        SetupLevel();
        GameEvents.RaiseReset();
    }

    protected override void OnWake()
    {
        base.OnWake();
        if (levels.Count == 0)
        {
            Debug.LogError("LevelManager: the level list is empty; levels stay off until one is given.", this);
            return;
        }

        Debug.Log("levelIndex = " + levelIndex, this);
        SetupLevel();
    }

    private Level EntryAt(int index)
    {
        if (levels.Count == 0)
        {
            throw new InvalidOperationException("LevelManager: the level list is empty.");
        }

        var count = levels.Count;
        return levels[((index % count) + count) % count];
    }

    private bool FirstReport(string text)
    {
        if (text == reportedIndexText)
        {
            return false;
        }

        reportedIndexText = text;
        return true;
    }

    private bool HasLevels()
    {
        if (levels.Count > 0)
        {
            return true;
        }

        Debug.LogError("LevelManager: the level list is empty; nothing is set up.", this);
        return false;
    }
}
