namespace Castrovar.Game.Tests.Battle;

/// <summary>The grid and an enemy over real colliders rather than a hand-made layout.</summary>
public class GridPhysicsTests : OwnFieldTests
{
    private static GameObject Box(string name, Vector2 at, Vector2 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }

    [Theory]
    [InlineData("Soldier")]
    [InlineData("Archer")]
    [InlineData("Caster")]
    public void AColliderLayoutBecomesAGridThatAnEnemyWalksToTheGate(string kind)
    {
        World.Reset();
        SaveManager.DeleteAll();
        Manager.isFinishing = false;
        FieldProbe.Current = new PhysicsFieldProbe();
        var hub = new GameObject("Manager").AddComponent<Manager>();
        Manager._instance = hub;

        Box("Path", new Vector2(2.5f, 1), new Vector2(6, 3));
        Box("LimitSpawn", new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        Box("Rock", new Vector2(2, 3), new Vector2(0.5f, 0.5f)); // off the path: a wall like any other empty cell
        // The gate covers the last column and reaches just past the points of the column before, within a blow of where attackers stand.
        var gate = Box("Door", new Vector2(4.775f, 1), new Vector2(1.45f, 3), "Objective");
        var door = gate.AddComponent<Door>();
        door.maxHeal = door.currentHeal = 500;
        var hit = new GameObject("Hit");
        hit.transform.position = new Vector3(4, 1, 0);
        door.HitPositions = new[] { hit };
        hub.objective = gate;

        var cell = Box("Cell", Vector2.Zero, Vector2.One, "GridBox");
        cell.SetActive(false);
        var grid = new GameObject("Grid").AddComponent<IAGrid>();
        grid.gridBox = cell;
        grid.gridWidth = 6;
        grid.gridHeight = 4;
        grid.gridSize = 1f;
        grid.permanentWalls = true;
        World.Current.Step(1f / 60f);

        Assert.True(grid.isWallF(5, 1));   // the gate on the path
        Assert.True(grid.isWallF(2, 3));   // above the path
        Assert.False(grid.isWallF(4, 1));
        Assert.False(grid.isSpawnableF(0, 0));
        Assert.True(grid.isSpawnableF(1, 0));
        Assert.Equal(15, grid.gridO.Count); // 5 columns x 3 rows of path, the gate's column removed
        Assert.Equal(new Vector3(1, 0, 0), grid.GetNearCellByPosition(new Vector3(0, 0, 0)));

        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var enemy = EngineObject.Instantiate(Resources.Load("Enemies/" + kind)!, new Vector3(0, 1, 0)).GetComponent<EnemyController>()!;
        World.Current.RunSeconds(20f);
        if (!enemy.isRange && !enemy.isGlobalAttack)
        {
            Assert.Equal(4, enemy.currentGridPosition!.x);
            Assert.Equal(1, enemy.currentGridPosition.y);
        }
        Assert.Same(gate, enemy._KnightToFight);
        Assert.True(door.currentHeal < 500);
    }
}
