using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Pieces;

/// <summary>Keeps a block's drawing the size of its box collider, so a level sets the size once.</summary>
public sealed class BoxArt : GameComponent
{
    protected override void Awake()
    {
        if (GetComponent<BoxCollider2D>() is { } box && GetComponent<SpriteRenderer>() is { } sprite) sprite.Size = box.Size;
    }
}
