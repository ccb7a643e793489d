using System.Reflection;
using Engine;
using Maltrove.Serialization.Json;
using Maltrove.Utility;

namespace Maltrove.Config;

/// <summary>
/// Loads the packed configuration, re-applies the stored remote patch and stores new ones. Every patch is kept with a
/// counter-patch that undoes it, so a new patch replaces the previous one; both are dropped when the app ships a
/// different configuration file. A stored patch that cannot be read is dropped, never allowed to break a start.
/// </summary>
/// <remarks>Kept per engine; one thread at a time.</remarks>
public static class ConfigTools
{
    public const string RelativeConfigPath = "Core/config.json";
    public const string LastPatchFilename = "lastPatch.json";
    public const string LastCounterPatchFilename = "lastCounterPatch.json";
    public const string LastPatchIdKey = "Core_LastPatchId";
    public const string PatchedConfigHashKey = "Core_PatchedConfigHash";

    /// <summary>Added to a patch file's name while it waits beside its place to be moved in.</summary>
    public const string PendingSuffix = ".new";
    public const TargetDirectory ConfigTargetDirectory = TargetDirectory.PersistentDataPath;

    /// <summary>The type and field that hold the build's hash of the packed configuration text.</summary>
    public const string ConfigHashTypeName = "Maltrove.Data.Config.ConfigHash";
    public const string ConfigHashFieldName = "HashValue";

    /// <summary>Sections a remote patch may never change: they choose services and the error policy.</summary>
    public static readonly IReadOnlyList<string> ProtectedSections = ["servicesFacade", "diagnostics"];

    /// <summary>Fields that name a type to create; a remote patch may not set them anywhere.</summary>
    public static readonly IReadOnlyList<string> ProtectedFields =
    [
        JsonSerializer.InstanceTypeKey, "consentViewTypeName", "consentManagementViewTypeName", "consentStatusDataTypeName",
        "outputType", "waterfallsSource",
    ];

    private const string SaveFailed = "Could not save patch on the disk because of I/O Exception";

    private static readonly EngineShared<State> States = new(static _ => new State());

    /// <summary>Whether the last text read was the one the build was made with.</summary>
    public static bool IsConfigFileUnchanged => States.Value.isConfigFileUnchanged;

    public static bool IsHashValid => IsConfigFileUnchanged;

    public static Config LoadConfig() => LoadConfig(false);

    /// <summary>The cached configuration, or a fresh read when there is none or <paramref name="forceReload"/> is set.</summary>
    public static Config LoadConfig(bool forceReload)
    {
        var state = States.Value;
        if (state.lastLoadedConfig is null || forceReload)
        {
            state.lastLoadedConfig = LoadConfig(LoadConfigText(false));
        }

        return state.lastLoadedConfig;
    }

    public static Config LoadConfigFromFile() => LoadConfig(LoadConfigText(false));

    public static void ResetConfigCache() => States.Value.lastLoadedConfig = null;

    public static string? LoadConfigText() => LoadConfigText(false);

    /// <summary>The packed file when asked and present, else the built-in resource "Core/config"; none (with a warning) when neither has text.</summary>
    public static string? LoadConfigText(bool checkStreamingAssets)
    {
        string? text = null;
        if (checkStreamingAssets && FileUtility.FileExists(RelativeConfigPath, TargetDirectory.StreamingAssets))
        {
            text = FileUtility.ReadTextFile(RelativeConfigPath, TargetDirectory.StreamingAssets);
        }
        else
        {
            var name = RelativeConfigPath[..^".json".Length];
            var asset = Resources.Load<TextAsset>(name);
            text = asset != null ? asset.Text : null;
        }

        if (string.IsNullOrEmpty(text))
        {
            Log.Warning("Local config not found");
            return null;
        }

        States.Value.isConfigFileUnchanged = ValidateHash(text);
        return text;
    }

    /// <summary>The configuration of a text, with the stored patch merged in when it was made against this build.</summary>
    public static Config LoadConfig(string? configText)
    {
        if (configText is null)
        {
            return new Config();
        }

        Config config;
        try
        {
            config = new Config(Json.GetPropertyTreeFromJson(configText));
        }
        catch (InvalidJsonFormatException)
        {
            Log.Error("Corrupted config file. Check config.json.");
            throw;
        }

        RecoverStoredPatch();
        if (!FileUtility.FileExists(LastPatchFilename, ConfigTargetDirectory))
        {
            return config;
        }

        if (Prefs.GetString(PatchedConfigHashKey) != GetConfigHash())
        {
            DiscardStoredPatch();
            return config;
        }

        var patchText = FileUtility.ReadTextFile(LastPatchFilename, ConfigTargetDirectory);
        if (string.IsNullOrEmpty(patchText))
        {
            return config;
        }

        PropertyTree patch;
        try
        {
            patch = Json.GetPropertyTreeFromJson(patchText);
        }
        catch (InvalidJsonFormatException e)
        {
            Log.ErrorFormat("The stored patch cannot be read and is dropped; the packed configuration is used.\n{0}", e.Message);
            DiscardStoredPatch();
            return config;
        }

        // A patch stored before protected settings were refused in every form must not keep applying itself.
        if (FindProtectedSetting(patch) is { } refused)
        {
            Log.ErrorFormat("The stored patch changes '{0}', which remote patches may not change; it is dropped.", refused);
            DiscardStoredPatch();
            return config;
        }

        config.Update(patch);
        return config;
    }

    /// <summary>
    /// Applies a remote patch to <see cref="Core.Config"/>, replacing the one in force; with <paramref name="permanent"/>
    /// it is stored to be applied again at the next launch. A patch that touches protected settings is refused whole.
    /// </summary>
    /// <exception cref="InvalidJsonFormatException">The patch is not JSON.</exception>
    /// <exception cref="IOException">The patch could not be stored; nothing was changed.</exception>
    public static void ApplyPatch(string patchText, bool permanent)
    {
        ArgumentNullException.ThrowIfNull(patchText);
        RecoverStoredPatch();
        var id = GetChecksum(patchText);
        var lastId = Prefs.GetString(LastPatchIdKey);
        var stored = FileUtility.FileExists(LastPatchFilename, ConfigTargetDirectory);
        if (!string.IsNullOrEmpty(lastId) && lastId == id && stored)
        {
            Log.Info("New patch is identical to currently applied one");
            return;
        }

        PropertyTree patch;
        try
        {
            patch = Json.GetPropertyTreeFromJson(patchText);
        }
        catch (InvalidJsonFormatException e)
        {
            Log.ErrorFormat("Unable to apply patch. Invalid json format. Details in exception:\n{0}", e);
            throw;
        }

        if (FindProtectedSetting(patch) is { } refused)
        {
            Log.ErrorFormat("Unable to apply patch. It changes '{0}', which remote patches may not change. Nothing was applied.", refused);
            return;
        }

        var config = Core.Config;
        var inForce = stored && Prefs.GetString(PatchedConfigHashKey) == GetConfigHash();
        PropertyTree? counter = null;
        string? counterText = null;
        if (inForce)
        {
            counterText = FileUtility.ReadTextFile(LastCounterPatchFilename, ConfigTargetDirectory);
            if (string.IsNullOrEmpty(counterText))
            {
                Log.Error("Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!");
                return;
            }

            counter = Json.GetPropertyTreeFromJson(counterText);
        }

        if (permanent)
        {
            var newCounter = inForce ? ThreeWayMerge(patch, counter!, config) : ThreeWayMerge(patch, config, config);
            Store(Json.GetJsonFromPropertyTree(newCounter), patchText, id, counterText ?? FileUtility.ReadTextFile(LastCounterPatchFilename, ConfigTargetDirectory));
        }

        if (inForce)
        {
            MarkWithdrawn(counter!, patch);
            counter!.Update(patch);
            config.Update(counter);
        }
        else
        {
            config.Update(patch);
        }
    }

    /// <summary>
    /// A counter-patch with exactly the keys of <paramref name="source"/>: for each, the value of <paramref name="firstCheck"/>,
    /// else of <paramref name="secondCheck"/>, else a JSON null.
    /// </summary>
    public static PropertyTree ThreeWayMerge(PropertyTree? source, PropertyTree? firstCheck, PropertyTree? secondCheck)
    {
        var result = new PropertyTree();
        if (source is null)
        {
            return result;
        }

        result.HasSequentialLayout = source.HasSequentialLayout;
        foreach (var key in source.PropertyTrees.Keys)
        {
            var first = firstCheck?.PropertyTrees.GetValueOrDefault(key);
            var second = secondCheck?.PropertyTrees.GetValueOrDefault(key);
            if (firstCheck?.Properties.GetValueOrDefault(key) is { } absentBefore)
            {
                // The previous counter-patch already says what this key was before any patch (usually absent).
                result.AddProperty(key, Copy(absentBefore));
            }
            else if (first is null && second is null)
            {
                result.AddProperty(key, new JsonProperty("null", JsonObjectType.Null));
            }
            else
            {
                result.AddPropertyTree(key, ThreeWayMerge(source.PropertyTrees[key], first, second));
            }
        }

        foreach (var key in source.Properties.Keys)
        {
            var leaf = firstCheck?.Properties.GetValueOrDefault(key) ?? secondCheck?.Properties.GetValueOrDefault(key);
            result.AddProperty(key, leaf is null ? new JsonProperty("null", JsonObjectType.Null) : Copy(leaf));
        }

        return result;
    }

    /// <summary>The build's hash of the packed configuration text, or none when the build has no hash type.</summary>
    public static string? GetConfigHash()
    {
        var type = ReflectionUtility.GetType(ConfigHashTypeName);
        var field = type?.GetField(ConfigHashFieldName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
        return field?.FieldType == typeof(string) ? (string?)field.GetValue(null) : null;
    }

    public static bool ValidateHash(string configText) => GetChecksum(configText) == GetConfigHash();

    public static string GetChecksum(string data) => CryptographyUtility.MD5(data);

    /// <summary>
    /// Stores the pair of patch files so that a crash at any point leaves a pair that belongs together: both are written
    /// whole beside their places first; once the new patch file is there, the pair is complete and is moved into place,
    /// counter-patch first (a crash then is finished at the next read, <see cref="RecoverStoredPatch"/>). Then the
    /// preferences. A failed write or move is logged and raised, with the files on disk as they were.
    /// </summary>
    private static void Store(string counterText, string patchText, string id, string? previousCounterText)
    {
        var counterReplaced = false;
        try
        {
            Write(LastCounterPatchFilename + PendingSuffix, counterText);
            StoreStepDone?.Invoke(LastCounterPatchFilename + PendingSuffix);
            Write(LastPatchFilename + PendingSuffix, patchText);
            StoreStepDone?.Invoke(LastPatchFilename + PendingSuffix);
            MoveIntoPlace(LastCounterPatchFilename);
            counterReplaced = true;
            StoreStepDone?.Invoke(LastCounterPatchFilename);
            MoveIntoPlace(LastPatchFilename);
            StoreStepDone?.Invoke(LastPatchFilename);
        }
        catch (IOException)
        {
            FileUtility.DeleteFile(LastCounterPatchFilename + PendingSuffix, ConfigTargetDirectory);
            FileUtility.DeleteFile(LastPatchFilename + PendingSuffix, ConfigTargetDirectory);
            if (counterReplaced)
            {
                if (previousCounterText is null)
                {
                    FileUtility.DeleteFile(LastCounterPatchFilename, ConfigTargetDirectory);
                }
                else
                {
                    FileUtility.WriteTextFile(LastCounterPatchFilename, previousCounterText, ConfigTargetDirectory);
                }
            }

            throw;
        }

        Prefs.SetString(LastPatchIdKey, id);
        Prefs.SetString(PatchedConfigHashKey, GetConfigHash() ?? "");
        Prefs.Save();
    }

    /// <summary>Finishes a store that a crash cut short: a complete pending pair is moved into place, a half one dropped.</summary>
    private static void RecoverStoredPatch()
    {
        try
        {
            if (FileUtility.FileExists(LastPatchFilename + PendingSuffix, ConfigTargetDirectory))
            {
                Log.Warning("A patch was being stored when the app stopped; storing it is finished now.");
                MoveIntoPlace(LastCounterPatchFilename);
                MoveIntoPlace(LastPatchFilename);
            }
            else
            {
                FileUtility.DeleteFile(LastCounterPatchFilename + PendingSuffix, ConfigTargetDirectory);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The stored pair stays as it was; a later patch or launch tries again.
            Log.ErrorFormat("Could not finish storing the last patch: {0}", e.Message);
        }
    }

    /// <summary>Moves a pending file over its place in one step; nothing pending (already moved) does nothing.</summary>
    private static void MoveIntoPlace(string fileName)
    {
        var pending = fileName + PendingSuffix;
        if (!FileUtility.FileExists(pending, ConfigTargetDirectory))
        {
            return;
        }

        Exception? error = null;
        try
        {
            if (FileUtility.MoveFile(pending, fileName, ConfigTargetDirectory, overwrite: true))
            {
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e;
        }

        Log.Error(SaveFailed);
        throw new IOException(SaveFailed, error);
    }

    private static void Write(string fileName, string text)
    {
        Exception? error = null;
        try
        {
            if (FileUtility.WriteTextFile(fileName, text, ConfigTargetDirectory))
            {
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e;
        }

        Log.Error(SaveFailed);
        throw new IOException(SaveFailed, error);
    }

    private static void DiscardStoredPatch()
    {
        Prefs.SetString(PatchedConfigHashKey, "");
        Prefs.SetString(LastPatchIdKey, "");
        Prefs.Save();
        foreach (var name in new[] { LastPatchFilename, LastCounterPatchFilename, LastPatchFilename + PendingSuffix, LastCounterPatchFilename + PendingSuffix })
        {
            FileUtility.DeleteFile(name, ConfigTargetDirectory);
        }
    }

    private static string? FindProtectedSetting(PropertyTree patch) => FindProtectedSetting(patch, []);

    // Reads resolve a key that holds "/" as the path it spells ("servicesFacade/x" answers for servicesFacade's x), so
    // each key is judged by the path segments it stands for, wherever it sits in the patch.
    private static string? FindProtectedSetting(PropertyTree tree, List<string> path)
    {
        foreach (var key in tree.Properties.Keys.Concat(tree.PropertyTrees.Keys))
        {
            var segments = new List<string>(path);
            segments.AddRange(key.Split(PropertyTree.ConfigTreeSeparatorChar, StringSplitOptions.RemoveEmptyEntries));
            if ((segments.Count > 0 && ProtectedSections.Contains(segments[0])) || segments.Exists(ProtectedFields.Contains))
            {
                return string.Join(PropertyTree.ConfigTreeSeparatorChar, segments);
            }

            if (tree.PropertyTrees.TryGetValue(key, out var subtree) && FindProtectedSetting(subtree, segments) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    // The old counter-patch's nulls for keys the new patch leaves alone mean "absent before any patch": they take the
    // keys away, so sections get their constructor's values back as they would at the next launch.
    private static void MarkWithdrawn(PropertyTree counter, PropertyTree? patch)
    {
        foreach (var (key, leaf) in counter.Properties.ToList())
        {
            if (patch?.ContainsKey(key) != true && leaf is JsonProperty { ObjectType: JsonObjectType.Null })
            {
                counter.ReplaceProperty(key, new WithdrawnLeaf());
            }
        }

        foreach (var (key, subtree) in counter.PropertyTrees)
        {
            if (patch?.ContainsPropertyKey(key) != true)
            {
                MarkWithdrawn(subtree, patch?.PropertyTrees.GetValueOrDefault(key));
            }
        }
    }

    private static SmartProperty<string> Copy(SmartProperty<string> leaf) =>
        leaf is JsonProperty json ? new JsonProperty(json.Value, json.ObjectType) : new SmartProperty<string>(leaf.Value);

    /// <summary>Called after each file step of storing a patch, with the file's name; tests stop the store there as a crash would.</summary>
    internal static Action<string>? StoreStepDone
    {
        get => States.Value.storeStepDone;
        set => States.Value.storeStepDone = value;
    }

    private sealed class State
    {
        public Action<string>? storeStepDone;
        public Config? lastLoadedConfig;
        public volatile bool isConfigFileUnchanged;
    }
}
