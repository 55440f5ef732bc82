namespace Rivulet.Game;

/// <summary>Releases its water once the player has drawn a line (WaterDraw).</summary>
public sealed class MyWater2D_Spawner_Draw : Water2D_SpawnerWithBar
{
    public bool wasDraw;

    /// <summary>Set by the WaterDraw controller when the first stroke is finished.</summary>
    public static bool playerHasDrawn;

    protected override void LateUpdate()
    {
        if (!wasDraw)
        {
            if (!playerHasDrawn) return;
            wasDraw = true;
            if (_spawnedDrops < DropCount)
            {
                StopSpawning();
                Spawn();
            }
            return;
        }
        UpdateBar();
    }
}
