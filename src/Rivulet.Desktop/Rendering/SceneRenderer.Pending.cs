/*
 * Gives the collect, draw and canvas steps empty bodies that do nothing.
 */
using Rivulet.Engine;

namespace Rivulet.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private void CollectMore(Component c) { }
    private void DrawMore(in DrawItem item, in WorldView view) { }
    private void DrawCanvases(Scene scene) { }
}
