using System.Collections;
using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Water;

/// <summary>A spawner that shows the water it has left in a bar that shrinks towards its left edge.</summary>
public abstract class MeteredSpawner : WaterSpawner
{
    public Transform? PercentSpriteTransform;
    public Vector2 PercentSpriteSizeDefault = new(1.6f, 0.2f);
    public Vector2 PercentSpriteSizeCurrent = new(1.6f, 0.2f);
    public Vector3 Pos;

    /// <summary>Share of the water still to come, 0..1.</summary>
    public float Remaining => Math.Max(0f, 1f - (float)SpawnedDrops / Math.Max(1, DropCount));

    protected override void OnBeforeSetup() => SpawnedDrops = 0;

    /// <summary>Until all of its water has left: the player (or the drawing) may start it yet.</summary>
    public override bool HasWaterToGive => IsSpawning || SpawnedDrops < DropCount;

    protected override IEnumerator OnAfterSetup()
    {
        if (SimulateOnAwake && EmissionType == 0) Restore();
        yield return null;
        PercentSpriteSizeCurrent = PercentSpriteSizeDefault;
    }

    protected void UpdateBar()
    {
        float width = Remaining * PercentSpriteSizeDefault.X;
        PercentSpriteSizeCurrent = new Vector2(width, PercentSpriteSizeDefault.Y);
        if (PercentSpriteTransform != null)
        {
            var p = PercentSpriteTransform.LocalPosition;
            PercentSpriteTransform.LocalPosition = new Vector3(-(PercentSpriteSizeDefault.X - width) / 2f, p.Y, p.Z);
        }
    }
}
