using System.Collections.Immutable;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Presentation;

/// <summary>The background picture of the current mode, the far backdrop of the current level and the background effects.</summary>
public sealed class BackgroundManager : SceneSingleton<BackgroundManager>
{
    /// <summary>The backdrops the host paints, one for each ten levels, in turn: warm tiles, a cool cave, a garden, the waterworks at dusk.</summary>
    public static readonly ImmutableArray<string> Themes = ["tiles", "cave", "garden", "works"];
    public const int LevelsPerTheme = 10;

    public SceneObject? BgEffectsParent;
    public Backdrop? Backdrop;
    /// <summary>The picture shown now (the mode's definition names it); the background object's sprite follows it.</summary>
    public string BackgroundImg = "bg_sluvia";
    public readonly List<SceneObject> BgEffects = new();

    public void OnStart()
    {
        BgEffects.Clear();
        if (BgEffectsParent != null)
            foreach (var child in BgEffectsParent.Children) { BgEffects.Add(child); child.SetActive(false); }
        Started = true;
    }

    public void Setup()
    {
        var mode = Game.Controller?.CurrentMode ?? ModeRegistry.Main.Mode;
        BackgroundImg = (Game.Definition(mode) ?? ModeRegistry.Main).Background;
        if (Backdrop != null) Backdrop.Theme = ThemeOf(Game.Mode(mode)?.LevelIndex ?? 0);
    }

    /// <summary>The backdrop of level <paramref name="levelIndex"/> (from 0): levels 1–10 the first, 11–20 the second, and round again after the last.</summary>
    public static string ThemeOf(int levelIndex) => Themes[Math.Max(0, levelIndex) / LevelsPerTheme % Themes.Length];
}
