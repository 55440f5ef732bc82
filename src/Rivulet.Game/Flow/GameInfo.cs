using Rivulet.Engine;

namespace Rivulet.Game.Flow;

/// <summary>The game's identity, shared by the desktop host and the tests.</summary>
public static class GameInfo
{
    public static AppInfo App => AppInfo.Default;
    public static string Title => App.DisplayName;
}
