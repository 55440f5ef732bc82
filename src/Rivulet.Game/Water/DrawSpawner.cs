namespace Rivulet.Game.Water;

/// <summary>Releases its water once the player has drawn a line (WaterDraw).</summary>
public sealed class DrawSpawner : MeteredSpawner
{
    public bool WasDraw;

    protected override void LateUpdate()
    {
        if (!WasDraw)
        {
            if (Game.ModeWith<IDrawingGate>() is not { PlayerHasDrawn: true }) return;
            WasDraw = true;
            if (SpawnedDrops < DropCount)
            {
                StopSpawning();
                Spawn();
            }
            return;
        }
        UpdateBar();
    }
}
