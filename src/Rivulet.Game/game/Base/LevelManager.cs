using Rivulet.Engine;

namespace Rivulet.Game.Base;

/// <summary>
/// A mode's level catalogue: loads level files by number, picks random levels and, for the secondary
/// modes, applies the unlock rule. The catalogue size is the number of level files present.
/// </summary>
public abstract class LevelManager : Component
{
    public SceneObject? levelsParent;
    public int totalLevel = 1;
    public int minRandomLevelIndex;
    public int levelUnlockCount_PerUnlockTime = 20;
    public int levelReqire_FirstUnlockTime = 10;
    public int levelRequire_PerUnlockTime = 20;

    public abstract GameMode Mode { get; }
    /// <summary>Resource path of a level, "{0}" taking the level number (index + 1).</summary>
    public abstract string PathFormat { get; }

    protected override void Awake()
    {
        if (!Scene.Singletons.Claim(GetType(), this)) return;
        Init();
    }

    protected override void OnDestroy() => Scene.Singletons.Release(GetType(), this);

    public void Init()
    {
        if (levelsParent != null)
            foreach (var child in levelsParent.Children) child.SetActive(false);
        int count = Resources.CountNumbered(PathFormat);
        if (count > 0) totalLevel = count;
    }

    public virtual void OnStart() { }

    public bool IsLevelable(int levelIndex) => levelIndex < totalLevel;
    public int GetTotalLevel() => totalLevel;
    public int GetRandomLevelIndex() => GameRandom.Shared.Range(minRandomLevelIndex, totalLevel);

    /// <summary>Builds the level under <paramref name="parent"/>; null when it is beyond the catalogue or its file is missing or bad.</summary>
    public LevelMap? GetLevelMap(int levelIndex, SceneObject parent)
    {
        if (levelIndex >= totalLevel || levelIndex < 0) return null;
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, PathFormat, levelIndex + 1);
        var root = Resources.Load(parent.Scene, path, parent);
        if (root == null) return null;
        var map = root.GetComponentInChildren<LevelMap>(true);
        if (map == null)
        {
            Log.Error($"{path}: the level has no level map");
            parent.Scene.DestroyNow(root);
            return null;
        }
        map.levelRoot = root;
        return map;
    }

    public int LevelRequire(int levelIndex)
        => levelReqire_FirstUnlockTime + levelIndex / levelUnlockCount_PerUnlockTime * levelRequire_PerUnlockTime;

    public bool IsUnlockLevel(int levelIndex) => (GetGameData.SluviaData?.highestLevelIndex ?? 0) >= LevelRequire(levelIndex);

    public int LevelRequire() => LevelRequire(GetGameData.ForMode(Mode)?.highestLevelIndex ?? 0);
    public bool IsUnlockLevel() => IsUnlockLevel(GetGameData.ForMode(Mode)?.highestLevelIndex ?? 0);
}
