/*
 * Shows off a skin that has already been granted; nothing here unlocks one. Setup fills in the
 * name and picture, and Show does not refresh them, so Setup has to run first for each skin. The
 * skin shop calls Setup before its roll and Show after it.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>A skin granted by a chest, the daily gift or a draw: shown off with fireworks.</summary>
public sealed class RewardSkinPanel : Panel
{
    public override bool IsPopup => true;
    public override string ScreenName => "RewardSkin";
    public UIText? SkinName;
    public UIImage? Picture;
    private UIButton? _ok;
    public override UIButton? MainButton => _ok;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(900, 960), "YOU GOT A SKIN!");
        Picture = Widgets.Picture(card, "Skin", Widgets.Middle, new Vector2(0, 120), new Vector2(320, 320), "star");
        SkinName = Widgets.Label(card, "Skin Name", Widgets.Middle, new Vector2(0, -90), new Vector2(800, 100), "", 64, Widgets.Ink, bold: true);
        _ok = CloseButton(card, "GREAT!", 130);
    }

    public void Setup(int skinIndex, SkinInfo? skin)
    {
        if (SkinName != null) SkinName.Text = skin?.Name ?? "";
        // A missing skin, or one with an empty icon, shows the star.
        if (Picture != null) Picture.SpriteId = skin?.UnlockedIcon is { Length: > 0 } icon ? icon : "star";
    }

    public override void Show()
    {
        base.Show();
        // Runs at each call of Show, even if the panel is already up and base.Show returned early.
        Game.Fireworks?.PlayWin();
    }
}
