using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>One character skin of the catalogue (content/Skins/Catalogue.json).</summary>
public sealed class SkinInfo
{
    public string name { get; set; } = "";
    public string skin_LockIcon { get; set; } = "";
    public string skin_UnlockIcon { get; set; } = "";
    public bool unlock_WatchAds { get; set; }
    public bool unlock_reachLevel { get; set; }
    /// <summary>Coins for a coin skin; adverts to watch for an advert skin.</summary>
    public int cost { get; set; }
    /// <summary>The skin's name in the character's rig.</summary>
    public string skin_Anim { get; set; } = "";
    /// <summary>Voice pitch of this character (the synthesised voice lines use it).</summary>
    public float voicePitch { get; set; } = 1f;
    public List<string>? clip_Hellos { get; set; }
    public List<string>? clip_Errors { get; set; }
    public List<string>? clip_Dehydrations { get; set; }
    public List<string>? clip_Corrects { get; set; }
    public List<string>? clip_Fulls { get; set; }
    public List<string>? clip_Fails { get; set; }
    public List<string>? clip_Fail2s { get; set; }

    public string? GetClip_Hello() => Pick(clip_Hellos);
    public string? GetClip_Error() => Pick(clip_Errors);
    public string? GetClip_Dehydrations() => Pick(clip_Dehydrations);
    public string? GetClip_Corrects() => Pick(clip_Corrects);
    public string? GetClip_Full() => Pick(clip_Fulls);
    public string? GetClip_Fails() => Pick(clip_Fails);
    public string? GetClip_Fail2s() => Pick(clip_Fail2s);

    private static string? Pick(List<string>? clips) => clips is { Count: > 0 } ? clips[GameRandom.Shared.Range(0, clips.Count)] : null;
}

public sealed class SkinCatalogue
{
    public List<SkinInfo> skins { get; set; } = new();
}
