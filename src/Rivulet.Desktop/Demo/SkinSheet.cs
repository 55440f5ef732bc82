/*
 * Builds a scene from the loaded skin list in one pass: the row count sets the camera's height,
 * then each skin's index gives its cell, which parents the character and caption so both are
 * placed relative to it.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;
using Rivulet.Game;

namespace Rivulet.Desktop.Demo;

/// <summary>Every skin of the catalogue on the tank character, in a grid with its name and how it is unlocked.</summary>
public static class SkinSheet
{
    public const int Columns = 4;

    public static Scene Build()
    {
        var scene = new Scene("Skins");
        // A catalogue that does not load gives an empty list, so the scene holds just the camera.
        var skins = Resources.LoadData<SkinCatalogue>("Skins/Catalogue")?.Skins.OfType<SkinInfo>().ToList() ?? new List<SkinInfo>(); // a skin refused on load is not shown
        // Rounds up, so 9 skins take (9 + 3) / 4 = 3 rows; the minimum of 1 covers an empty list.
        int rows = Math.Max(1, (skins.Count + Columns - 1) / Columns);
        const float cellW = 2.2f, cellH = 2.6f;
        var cam = scene.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        // Half the grid's height plus a 0.6 margin: 3 rows give 4.5.
        cam.AddComponent<Camera>(c => { c.OrthographicSize = rows * cellH / 2f + 0.6f; c.BackgroundColor = new Color(0.86f, 0.94f, 1f); });

        for (int i = 0; i < skins.Count; i++)
        {
            var skin = skins[i];
            float x = (i % Columns - (Columns - 1) / 2f) * cellW;
            // Integer division gives the row, counted from the top: 3 rows sit at 2.6, 0 and -2.6.
            float y = ((rows - 1) / 2f - i / Columns) * cellH;
            var cell = scene.CreateObject(skin.Name);
            cell.Transform.Position = new Vector3(x, y, 0);
            cell.AddComponent<SpriteRenderer>(s => { s.SpriteId = "rounded"; s.Size = new Vector2(cellW - 0.2f, cellH - 0.2f); s.Color = Color.White; s.SortingOrder = -1; });
            var puppet = scene.CreateObject("Character", cell);
            puppet.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
            puppet.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
            var p = puppet.AddComponent<SkeletalPuppet>(sp => { sp.RigPath = "Rigs/tank"; sp.DefaultSkin = skin.RigSkin; sp.DefaultAnimation = "idle"; });
            var label = scene.CreateObject("Name", cell);
            label.Transform.LocalPosition = new Vector3(0, -0.9f, 0);
            // Order matters: adverts come first because Cost then counts ads, and a level skin
            // costing 0 must read "reward", not "start".
            string rule = skin.UnlockByAdverts ? $"{skin.Cost} ads" : skin.UnlockByLevel ? "reward" : skin.Cost == 0 ? "start" : $"{skin.Cost} coins";
            label.AddComponent<TextRenderer>(t => { t.Text = $"{skin.Name} · {rule}"; t.FontSize = 0.22f; t.Bold = true; t.Color = new Color(0.17f, 0.23f, 0.33f); });
        }
        return scene;
    }
}
