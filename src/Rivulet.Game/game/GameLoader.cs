using System.Collections;
using System.Globalization;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game;

/// <summary>
/// The loading screen: fills the bar while the main scene builds in the background, holds the screen for
/// at least <see cref="minimumSeconds"/>, and shows the replacement notice instead of the game when the
/// store now names another package for it.
/// </summary>
public sealed class GameLoader : Component
{
    public const float minimumSeconds = 4.5f;

    /// <summary>Progress bar fill, 0..1, and its percentage text.</summary>
    public float fillAmount;
    public string loadingTxt = "0%";
    /// <summary>Puppet rigs to read ahead so no character stalls later.</summary>
    public string[] skeletonDataAssets = ["Rigs/tank", "Rigs/fish", "Rigs/crab"];
    public bool gameDeadPanel_Loading;
    /// <summary>The bar, its text and the notice panel on screen (optional: tests run without them).</summary>
    public UIImage? fillImage;
    public UIText? loadingText;
    public SceneObject? gameDeadPanel;
    public SceneManager? scenes;
    public string mainScene = GameBoot.MainSceneName;

    private SceneLoad? load;

    protected override void Awake()
    {
        gameDeadPanel_Loading = false;
        gameDeadPanel?.SetActive(false);
        Show(0);
    }

    protected override void Start() => StartRoutine(Load());

    private IEnumerator Load()
    {
        yield return Wait.EndOfFrame;
        scenes ??= GameBoot.Scenes;
        load = scenes.LoadAsync(mainScene);
        load.AllowActivation = false;
        yield return Wait.EndOfFrame;

        float timer = 0;
        while (load.Progress < 0.9f)
        {
            timer += Time.DeltaTime;
            Show(load.Progress * 0.5f);
            yield return null;
        }

        foreach (var rig in skeletonDataAssets)
            if (Resources.Exists(rig)) Resources.LoadText(rig, "json");

        float t = minimumSeconds - timer;
        if (t <= 0) t = 1f;
        timer = 0;
        while (timer < t)
        {
            timer += Time.DeltaTime;
            Show(load.Progress * 0.5f + Math.Min(timer / t, 1f) * 0.5f);
            yield return null;
        }
        Show(1f);

        if (ShouldShowReplacementNotice())
        {
            gameDeadPanel_Loading = true;
            gameDeadPanel?.SetActive(true);
            Log.Info("GameLoader: this game has moved; showing the notice");
            yield break;
        }
        yield return Wait.EndOfFrame;
        load.AllowActivation = true;
    }

    private int shownPercent = -1;

    private void Show(float fill)
    {
        fillAmount = Math.Clamp(fill, 0f, 1f);
        if (fillImage != null) fillImage.FillAmount = fillAmount;
        int percent = (int)MathF.Round(fillAmount * 100f);
        if (percent == shownPercent) return; // a new text only when the number changes
        shownPercent = percent;
        loadingTxt = string.Format(CultureInfo.InvariantCulture, "{0:0}%", fillAmount * 100f);
        if (loadingText != null) loadingText.Text = loadingTxt;
    }

    /// <summary>The store names another package for this game, and the player has played before.</summary>
    public static bool ShouldShowReplacementNotice()
    {
        var package = Application.Settings.GetString("PackageName", Application.Identifier);
        if (package == Application.Identifier) return false;
        // The record is not loaded yet: a player who has never saved is new.
        var save = Path.Combine(Application.PersistentDataPath, GameDataManager.dataSaveFileName);
        return File.Exists(save);
    }
}
