using System.Collections.Immutable;
using Raylib_cs;
using Rivulet.Engine;

namespace Rivulet.Desktop;

/// <summary>The engine's keys and the window's names for them.</summary>
internal static class KeyMap
{
    public static readonly ImmutableArray<(KeyCode Engine, KeyboardKey Window)> Pairs = Build();
    private static readonly Dictionary<KeyboardKey, KeyCode> ToEngine = Pairs.ToDictionary(p => p.Window, p => p.Engine);

    /// <summary>The engine's name for a window key, or None for a key the game does not use.</summary>
    public static KeyCode Engine(KeyboardKey key) => ToEngine.GetValueOrDefault(key, KeyCode.None);

    private static ImmutableArray<(KeyCode, KeyboardKey)> Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right), (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return [.. list];
    }
}
