using Rivulet.Engine;

namespace Rivulet.Game.Economy;

/// <summary>One character skin of the catalogue (content/Skins/Catalogue.json).</summary>
public sealed class SkinInfo
{
    public string Name { get; set; } = "";
    public string LockedIcon { get; set; } = "";
    public string UnlockedIcon { get; set; } = "";
    public bool UnlockByAdverts { get; set; }
    public bool UnlockByLevel { get; set; }
    /// <summary>Coins for a coin skin; adverts to watch for an advert skin.</summary>
    public int Cost { get; set; }
    /// <summary>The skin's name in the character's rig.</summary>
    public string RigSkin { get; set; } = "";
    /// <summary>Voice pitch of this character (the synthesised voice lines use it).</summary>
    public float VoicePitch { get; set; } = 1f;
    public List<string>? HelloClips { get; set; }
    public List<string>? ErrorClips { get; set; }
    public List<string>? DehydrationClips { get; set; }
    public List<string>? CorrectClips { get; set; }
    public List<string>? FullClips { get; set; }
    public List<string>? FailClips { get; set; }
    public List<string>? DriedClips { get; set; }

    /// <summary>One of the character's own lines, or null when it has none (the cue's clips play then).</summary>
    public string? PickVoice(List<string>? lines, GameRandom random) => lines is { Count: > 0 } ? lines[random.Range(0, lines.Count)] : null;
}

public sealed class SkinCatalogue
{
    public List<SkinInfo> Skins { get; set; } = new();
}
