using System.Globalization;
using Rivulet.Engine;

namespace Rivulet.Game.Flow;

/// <summary>
/// A mode's level catalogue: loads level files by number, picks random levels and, for the secondary
/// modes, applies the unlock rule. The catalogue size is the number of level files present.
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
    /// <summary>The unlock rule of the secondary modes: the first block of levels needs this Sluvia level...</summary>
    public int FirstUnlockAt = 10;
    /// <summary>...and each further block of <see cref="LevelsPerUnlock"/> levels needs this many more.</summary>
    public int UnlockStep = 20;
    public int LevelsPerUnlock = 20;

    protected override void Awake()
    {
        int count = Resources.CountNumbered(PathFormat);
        if (count > 0) TotalLevel = count;
    }

    public bool Has(int levelIndex) => levelIndex >= 0 && levelIndex < TotalLevel;
    public int RandomLevelIndex() => Game.Random.Range(MinRandomLevelIndex, TotalLevel);
    public string PathOf(int levelIndex) => string.Format(CultureInfo.InvariantCulture, PathFormat, levelIndex + 1);

    /// <summary>Builds the level under <paramref name="parent"/>; null when it is beyond the catalogue or its file is missing or bad.</summary>
    public Level? Build(int levelIndex, SceneObject parent)
    {
        if (!Has(levelIndex)) return null;
        var path = PathOf(levelIndex);
        var root = Resources.Load(parent.Scene, path, parent);
        if (root == null) return null;
        var level = root.GetComponentInChildren<Level>(true);
        if (level == null)
        {
            Log.Error($"{path}: the level has no level component");
            parent.Scene.DestroyNow(root);
            return null;
        }
        level.LevelRoot = root;
        return level;
    }

    /// <summary>The highest Sluvia level index that opens the block holding <paramref name="levelIndex"/>.</summary>
    public int UnlockRequirement(int levelIndex) => FirstUnlockAt + levelIndex / LevelsPerUnlock * UnlockStep;

    public bool IsUnlocked(int levelIndex) => (Game.Progress(GameMode.Sluvia)?.HighestLevelIndex ?? 0) >= UnlockRequirement(levelIndex);

    /// <summary>The requirement of the level the player has reached in this mode.</summary>
    public int UnlockRequirement() => UnlockRequirement(Game.Progress(Mode)?.HighestLevelIndex ?? 0);
    public bool IsUnlocked() => IsUnlocked(Game.Progress(Mode)?.HighestLevelIndex ?? 0);
}
