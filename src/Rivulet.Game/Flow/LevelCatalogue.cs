using System.Globalization;
using System.Text.RegularExpressions;
using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Flow;

/// <summary>
/// A mode's level catalogue: loads level files by number, picks random levels and, for the modes
/// not open from the start, applies the unlock rule. The catalogue size is the number of level files present.
/// </summary>
public sealed class LevelCatalogue : GameComponent
{
    public LevelCatalogue(GameMode mode, string pathFormat)
    {
        Mode = mode;
        PathFormat = pathFormat;
    }

    public GameMode Mode { get; }
    /// <summary>Resource path of a level, "{0}" taking the level number (index + 1).</summary>
    public string PathFormat { get; }

    public int TotalLevel = 1;
    public int MinRandomLevelIndex;
    /// <summary>The unlock rule of the modes not open from the start: the first block of levels needs this main-mode level...</summary>
    public int FirstUnlockAt = 10;
    /// <summary>...and each further block of <see cref="LevelsPerUnlock"/> levels needs this many more.</summary>
    public int UnlockStep = 20;
    public int LevelsPerUnlock = 20;

    /// <summary>Where the level files are read from (the game's content; a test may give its own).</summary>
    public ContentLibrary Library { get => _library ??= Game.Content; set => _library = value; }
    private ContentLibrary? _library;

    protected override void Awake()
    {
        int count = Library.CountNumbered(PathFormat);
        if (count > 0) TotalLevel = count;
    }

    public bool Has(int levelIndex) => levelIndex >= 0 && levelIndex < TotalLevel;
    public int RandomLevelIndex() => Game.Random.Range(MinRandomLevelIndex, TotalLevel);
    public string PathOf(int levelIndex) => string.Format(CultureInfo.InvariantCulture, PathFormat, levelIndex + 1);

    /// <summary>Why the last level asked for could not be built (file, object and field), or null.</summary>
    public ContentError? LastError { get; private set; }

    /// <summary>Builds the level under <paramref name="parent"/>; null when it is beyond the catalogue or its file is missing or bad
    /// (<see cref="LastError"/> says why, and nothing of it is left in the scene).</summary>
    public Level? Build(int levelIndex, SceneObject parent)
    {
        LastError = null;
        if (!Has(levelIndex)) return null;
        var path = PathOf(levelIndex);
        if (!Library.TryLoad(parent.Scene, path, parent, out var root, out var error))
        {
            Fail(error);
            return null;
        }
        var level = root.GetComponentInChildren<Level>(true);
        ContentError? problem;
        try { problem = level == null ? new ContentError(path + ".json", null, null, "the level has no level component") : level.Check(path + ".json", root); }
        catch (Exception e) // a check of ours that trips over a value: still a refused level, never a crash
        {
            problem = new ContentError(path + ".json", level?.SceneObject.Name, null, $"checking the level failed: {e.GetType().Name}: {e.Message}");
        }
        if (problem != null)
        {
            parent.Scene.DestroyNow(root);
            Fail(problem);
            return null;
        }
        level!.LevelRoot = root;
        return level;
    }

    private void Fail(ContentError error)
    {
        LastError = error;
        Log.Error(error.ToString());
    }

    private readonly Dictionary<string, bool[]> _placed = new(StringComparer.Ordinal);

    /// <summary>Whether any level from the first up to <paramref name="lastIndex"/> places a <paramref name="prefab"/>
    /// (read from the level files once, without building them).</summary>
    public bool AnyLevelPlaces(string prefab, int lastIndex)
    {
        if (!_placed.TryGetValue(prefab, out var placed))
        {
            var pattern = new Regex("\"prefab\"\\s*:\\s*\"" + Regex.Escape(prefab) + "\"", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
            placed = new bool[TotalLevel];
            for (int i = 0; i < placed.Length; i++)
                placed[i] = Library.TryLoadText(PathOf(i), "json", out var text, out _) && pattern.IsMatch(text);
            _placed[prefab] = placed;
        }
        for (int i = 0; i <= Math.Min(lastIndex, placed.Length - 1); i++)
            if (placed[i]) return true;
        return false;
    }

    /// <summary>Open from the start (the mode's definition says so): no unlock rule.</summary>
    public bool AlwaysOpen => ModeRegistry.Of(Mode)?.AlwaysOpen ?? false;

    /// <summary>The highest main-mode level index that opens the block holding <paramref name="levelIndex"/>.</summary>
    public int UnlockRequirement(int levelIndex) => FirstUnlockAt + levelIndex / LevelsPerUnlock * UnlockStep;

    public bool IsUnlocked(int levelIndex) => AlwaysOpen || (Game.Progress(ModeRegistry.Main.Mode)?.HighestLevelIndex ?? 0) >= UnlockRequirement(levelIndex);

    /// <summary>The requirement of the level the player has reached in this mode.</summary>
    public int UnlockRequirement() => UnlockRequirement(Game.Progress(Mode)?.HighestLevelIndex ?? 0);
    public bool IsUnlocked() => IsUnlocked(Game.Progress(Mode)?.HighestLevelIndex ?? 0);
}
