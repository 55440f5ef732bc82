using Rivulet.Engine;

namespace Rivulet.Game.Flow;

/// <summary>
/// Everything the rest of the game asks of a mode: where its levels are, which controller plays them and
/// which prefabs they are built of; when it opens; what a win pays and whether the mode counts lost water;
/// its heads-up buttons and hints; its look on the home card, the level grid and the background. Each mode
/// makes one in its own folder (<c>Modes/&lt;Mode&gt;/&lt;Mode&gt;Mode.cs</c>) and <see cref="ModeRegistry"/> lists it.
/// </summary>
public class ModeDefinition
{
    public required GameMode Mode { get; init; }
    /// <summary>Resource path of a level, "{0}" taking the level number (index + 1).</summary>
    public required string LevelPath { get; init; }
    public required Func<ModeController> NewController { get; init; }
    /// <summary>Registers the prefabs only this mode's levels use (once, at start-up; shared pieces are the game's).</summary>
    public Action? RegisterPrefabs { get; init; }

    /// <summary>The main mode: home's play button plays it, and its progress opens the other modes and paces the adverts.
    /// Exactly one mode is the main one.</summary>
    public bool IsMain { get; init; }
    /// <summary>Open from the start; the others open block by block with the main mode's progress (<see cref="LevelCatalogue.IsUnlocked(int)"/>).</summary>
    public bool AlwaysOpen { get; init; }
    /// <summary>How a mode not open from the start opens, block by block (given to its catalogue).</summary>
    public UnlockRule Unlock { get; init; } = UnlockRule.Default;
    /// <summary>One level and no level grid: its card opens it at once; it has no replay and no next level.</summary>
    public bool SingleLevel { get; init; }
    /// <summary>Past its last level the mode goes on with random levels (otherwise new levels are "coming soon").</summary>
    public bool RandomPastEnd { get; init; }

    /// <summary>A won level pays: the mode's progress, a chest key (keys show on its new levels), the missions of
    /// won levels and the free skin's progress.</summary>
    public bool WinPays { get; init; } = true;
    /// <summary>The level's tanks hear of every drop destroyed or spoiled (<see cref="ModeController.OnWaterDestroy"/>).</summary>
    public bool CountsWater { get; init; }

    /// <summary>The buttons of the play panel.</summary>
    public HudButtons Hud { get; init; } = new();
    /// <summary>A gauge the play panel shows under the level number, 0 (empty) to 1 (full), and its label; null, no gauge.</summary>
    public (string Label, Func<GameState, float> Fill)? Gauge { get; init; }
    /// <summary>The hint button's pages, each from a level index on (in order); none, no hint button.</summary>
    public IReadOnlyList<HintPage> Hints { get; init; } = [];

    /// <summary>The mode's name on its card and level grid.</summary>
    public required string Title { get; init; }
    /// <summary>The level grid's banner colour.</summary>
    public Color Color { get; init; } = Color.White;
    /// <summary>The home carousel's card: its icon and button sprite; null for a mode not on the carousel (the main one).</summary>
    public (string Icon, string Sprite)? Card { get; init; }
    /// <summary>An analytics event sent when the card is pressed (besides the one every card sends).</summary>
    public string? CardEvent { get; init; }
    /// <summary>The background picture behind its levels.</summary>
    public required string Background { get; init; }
    /// <summary>Put before a level's analytics event ("" for the main mode, so its events keep their first names).</summary>
    public string EventPrefix => IsMain ? "" : Mode + "_";

    /// <summary>What its card says and shows; null for the usual card (the level reached of the catalogue, or what unlocks it).</summary>
    public virtual CardState? CardFor(GameState game) => null;

    /// <summary>The hint page for level <paramref name="levelIndex"/>, or null when the mode has no hints.</summary>
    public string? HintFor(int levelIndex)
    {
        string? text = null;
        foreach (var page in Hints) if (levelIndex >= page.FromLevelIndex) text = page.Text;
        return text ?? (Hints.Count > 0 ? Hints[0].Text : null);
    }
}

/// <summary>The unlock rule: the first block of <paramref name="LevelsPerUnlock"/> levels opens at main-mode level index
/// <paramref name="FirstUnlockAt"/>, each further block <paramref name="UnlockStep"/> later.</summary>
public sealed record UnlockRule(int FirstUnlockAt, int UnlockStep, int LevelsPerUnlock)
{
    public static readonly UnlockRule Default = new(10, 20, 20);
}

/// <summary>One page of a mode's hints, shown from level index <paramref name="FromLevelIndex"/> on.</summary>
public sealed record HintPage(int FromLevelIndex, string Text);

/// <summary>When the play panel offers the skip by advert.</summary>
public enum SkipRule { Never, WhenNextOpen, Always }

/// <summary>The play panel's buttons for a mode.</summary>
public sealed record HudButtons
{
    public bool Replay { get; init; } = true;
    public SkipRule Skip { get; init; } = SkipRule.WhenNextOpen;
    /// <summary>The header coins on the top row over a band (the level scrolls under the header), in place of the replay button's row.</summary>
    public bool HeaderCoins { get; init; }
    /// <summary>The win button test players get.</summary>
    public bool TestWin { get; init; } = true;
    /// <summary>A caption in place of the level number.</summary>
    public string? Caption { get; init; }
}

/// <summary>What a mode's home card shows: whether it is open, the dot of something new, and its progress line.</summary>
public readonly record struct CardState(bool Open, bool Dot, string Text);
