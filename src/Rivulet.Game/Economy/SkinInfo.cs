using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Economy;

/// <summary>One character skin of the catalogue (content/Skins/Catalogue.json).</summary>
public sealed class SkinInfo : ICheckedContent
{
    /// <summary>The most coins a skin may cost, and the most adverts an advert skin may ask for.</summary>
    public const int MaxCoins = 1_000_000, MaxAdverts = 100;

    [ContentCount(1, 40)] public string Name { get; set; } = "";
    public string LockedIcon { get; set; } = "";
    public string UnlockedIcon { get; set; } = "";
    public bool UnlockByAdverts { get; set; }
    public bool UnlockByLevel { get; set; }
    /// <summary>Coins for a coin skin; adverts to watch for an advert skin.</summary>
    [ContentRange(0, MaxCoins)] public int Cost { get; set; }
    /// <summary>The skin's name in the character's rig.</summary>
    public string RigSkin { get; set; } = "";
    /// <summary>Voice pitch of this character (the synthesised voice lines use it).</summary>
    [ContentRange(0.25, 4)] public float VoicePitch { get; set; } = 1f;
    [ContentCount(0, 16)] public List<string>? HelloClips { get; set; }
    [ContentCount(0, 16)] public List<string>? ErrorClips { get; set; }
    [ContentCount(0, 16)] public List<string>? DehydrationClips { get; set; }
    [ContentCount(0, 16)] public List<string>? CorrectClips { get; set; }
    [ContentCount(0, 16)] public List<string>? FullClips { get; set; }
    [ContentCount(0, 16)] public List<string>? FailClips { get; set; }
    [ContentCount(0, 16)] public List<string>? DriedClips { get; set; }

    /// <summary>False for a skin whose catalogue entry was refused on load: it keeps its place (what the record
    /// owns is by place) but is not offered anywhere.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool IsOffered { get; private init; } = true;

    /// <summary>What stands in the place of a refused skin.</summary>
    public static SkinInfo Withheld() => new() { Name = "", IsOffered = false };

    public IEnumerable<ContentProblem> FindProblems()
    {
        if (UnlockByAdverts && Cost is < 1 or > MaxAdverts)
            yield return new ContentProblem(nameof(Cost), $"an advert skin asks for 1 to {MaxAdverts} adverts, not {Cost}");
        if (UnlockByAdverts && UnlockByLevel)
            yield return new ContentProblem(nameof(UnlockByLevel), "a skin is had by adverts or as a reward, not both");
    }

    /// <summary>One of the character's own lines, or null when it has none (the cue's clips play then).</summary>
    public string? PickVoice(List<string>? lines, GameRandom random) => lines is { Count: > 0 } ? lines[random.Range(0, lines.Count)] : null;
}

/// <summary>The skins by place; a skin refused on load is null there (and not offered).</summary>
public sealed class SkinCatalogue
{
    [RefusedAlone, ContentCount(1, 200)] public List<SkinInfo?> Skins { get; set; } = new();
}
