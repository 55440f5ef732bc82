using System.Reflection;

namespace Rivulet.Game.Tests;

public class LayeringTests
{
    // The game and the engine must run headless: only the desktop host may know the window library.
    [Theory]
    [InlineData(typeof(GameInfo))]
    [InlineData(typeof(Rivulet.Engine.SceneGraph.Scene))]
    public void Game_and_engine_never_reference_the_window_library(Type inAssembly)
    {
        var refs = inAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.DoesNotContain(refs, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_engine_does_not_depend_on_the_game()
    {
        var refs = typeof(Rivulet.Engine.SceneGraph.Scene).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain("Rivulet.Game", refs);
    }
}
