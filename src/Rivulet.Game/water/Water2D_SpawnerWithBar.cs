using System.Collections;
using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>A spawner that shows the water it has left in a bar that shrinks towards its left edge.</summary>
public abstract class Water2D_SpawnerWithBar : Water2D_Spawner
{
    public Transform? percent_SR_Trans;
    public Vector2 percent_Spr_SizeDefault = new(1.6f, 0.2f);
    public Vector2 percent_Spr_SizeCurrent = new(1.6f, 0.2f);
    public Vector3 pos;

    /// <summary>Share of the water still to come, 0..1.</summary>
    public float Remaining => Math.Max(0f, 1f - (float)_spawnedDrops / Math.Max(1, DropCount));

    protected override void OnBeforeSetup() => _spawnedDrops = 0;

    protected override IEnumerator OnAfterSetup()
    {
        if (SimulateOnAwake && Water2DEmissionType == 0) Restore();
        yield return null;
        percent_Spr_SizeCurrent = percent_Spr_SizeDefault;
    }

    protected void UpdateBar()
    {
        float width = Remaining * percent_Spr_SizeDefault.X;
        percent_Spr_SizeCurrent = new Vector2(width, percent_Spr_SizeDefault.Y);
        if (percent_SR_Trans != null)
        {
            var p = percent_SR_Trans.LocalPosition;
            percent_SR_Trans.LocalPosition = new Vector3(-(percent_Spr_SizeDefault.X - width) / 2f, p.Y, p.Z);
        }
    }
}
