using System.Collections;

namespace Castrovar.Game;

public abstract partial class UnitBehaviour
{
    /// <summary>The unit's path finder: straight-line heuristic and step cost between the cells' coordinates.</summary>
    public class MySolver : SpatialAStar<MyPathNode, object?>
    {
        public MySolver(MyPathNode[,] inGrid) : base(inGrid) { }

        public override double Heuristic(PathNode inStart, PathNode inEnd)
        {
            int dx = inStart.X - inEnd.X, dy = inStart.Y - inEnd.Y;
            return Math.Sqrt(dx * dx + dy * dy);
        }

        public override double NeighborDistance(PathNode inStart, PathNode inEnd)
        {
            int dx = inStart.X - inEnd.X, dy = inStart.Y - inEnd.Y;
            return Math.Sqrt(dx * dx + dy * dy);
        }
    }

    private static readonly Func<MyPathNode[,], MySolver> s_makeSolver = static g => new MySolver(g);
    private readonly List<MyPathNode> _path = new(64);

    /// <summary>The class's path finder over the grid's current nodes.</summary>
    protected virtual SpatialAStar<MyPathNode, object?> Solver() => Game!.Solver(s_makeSolver);

    /// <summary>Length factor of a diagonal step.</summary>
    protected virtual float DiagonalFactor => 0.9071f;
    protected virtual float JitterMin => 0.005f;
    protected virtual float JitterMax => 0.01f;
    /// <summary>Depth at which the unit stands on a cell.</summary>
    protected virtual float StandDepth => 1f;
    /// <summary>Within this straight distance of its marker the unit is home.</summary>
    protected virtual float HomeDistance => 0.2f;

    private bool InGrid(int x, int y) =>
        Game && (uint)x < (uint)Game!.grid.GetLength(0) && (uint)y < (uint)Game.grid.GetLength(1);

    /// <summary>The cell at a world point: the first cell collider there; null off the grid. A shared cell, not to be changed.</summary>
    public gridPosition? getGridByPosition(float x, float y)
    {
        var cell = FieldProbe.FirstWithTag(new Vector2(x, y), "GridBox");
        if (cell is null || !IAGrid.TryParseCell(cell.name, out int cx, out int cy)) return null;
        return gridPosition.At(cx, cy);
    }

    /// <summary>Moves the unit's own current cell to <paramref name="cell"/> (in place: the current cell is never a shared one).</summary>
    protected void SetCurrentCell(gridPosition cell)
    {
        if (currentGridPosition is null) currentGridPosition = new gridPosition(cell.x, cell.y);
        else { currentGridPosition.x = cell.x; currentGridPosition.y = cell.y; }
    }

    /// <summary>Where a unit stands on cell (x, y): a tenth of a cell left of and above the cell's point.</summary>
    public Vector3 getGridPosition(float x, float y)
    {
        var o = Game ? Game!.Origin : Vector2.Zero;
        float s = Game ? Game!.gridSize : 1f;
        return new Vector3(o.X + s * x - 0.1f * s, o.Y + s * y + 0.1f * s, StandDepth);
    }

    /// <summary>Snaps the unit to its cell and creates its origin marker.</summary>
    public virtual void initializePosition()
    {
        startGridPosition = getGridByPosition(Pos.X, Pos.Y);
        if (startGridPosition is not null)
            transform.position = getGridPosition(startGridPosition.x, startGridPosition.y);
        if (Origin)
        {
            var marker = Instantiate(Origin!, transform.position);
            var op = marker.GetComponent<OriginPos>() ?? marker.AddComponent<OriginPos>();
            op.IDUnit = gameObject.InstanceId;
            _markers.Add(op);
            SetUpMarker(op);
        }
        currentGridPosition = startGridPosition is null ? null : new gridPosition(startGridPosition.x, startGridPosition.y);
        isMoving = false;
    }

    /// <summary>Hook for classes whose marker moves (the barracks soldier).</summary>
    protected virtual void SetUpMarker(OriginPos marker) { }

    /// <summary>Placement and first goal: an idle unit stays where it was dropped; an attacker marches on the gate.</summary>
    public virtual void StartIA()
    {
        initializePosition();
        endGridPosition = getGridByPosition(pos_origin.X, pos_origin.Y) ?? endGridPosition;
        Objective = Manager._instance ? Manager._instance!.objective : null;
        if (attackModeP) SetObjectiveFinal();
    }

    /// <summary>Makes a random hit position of the gate the goal (never the last one when there are several).</summary>
    public virtual void SetObjectiveFinal()
    {
        var obj = Manager._instance ? Manager._instance!.objective : null;
        if (!obj || obj!.GetComponent<Door>() is not { } door) return;
        var hits = door.HitPositions;
        if (hits.Length == 0) return;
        var picked = hits[Roll(0, hits.Length - 1)];
        if (!picked) return;
        var p = picked.transform.position;
        ObjectivePosition = new Vector2(p.X, p.Y);
        var cell = getGridByPosition(p.X, p.Y);
        if (cell is not null) endGridPosition = cell;
    }

    /// <summary>Path distance to a target: cells of the shortest 4-neighbour path, both ends counted; 100 without one.</summary>
    public int GetPathDistance(GameObject target) => (int)GetPathDistanceMulti(target).Distance;

    public MultiDistance GetPathDistanceMulti(GameObject target)
    {
        var p = target.transform.position;
        var cell = getGridByPosition(p.X, p.Y);
        if (cell is null) return new MultiDistance(gridPosition.At(0, 0), 100);
        if (currentGridPosition is null || !InGrid(currentGridPosition.x, currentGridPosition.y) || !InGrid(cell.x, cell.y)) return new MultiDistance(cell, 100);
        int n = Solver().SearchMinimalLength(new Vector2(currentGridPosition.x, currentGridPosition.y), new Vector2(cell.x, cell.y), null);
        return new MultiDistance(cell, n > 0 ? n : 100);
    }

    public void updatePath()
    {
        if (currentGridPosition is not null) findUpdatedPath(currentGridPosition.x, currentGridPosition.y);
    }

    /// <summary>The next cell of the 8-neighbour path to the goal; kept when there is none.</summary>
    public void findUpdatedPath(int currentX, int currentY)
    {
        if (endGridPosition is null || !InGrid(currentX, currentY) || !InGrid(endGridPosition.x, endGridPosition.y)) return;
        if (Solver().Search(new Vector2(currentX, currentY), new Vector2(endGridPosition.x, endGridPosition.y), null, _path) && _path.Count >= 2)
            nextNode = _path[1];
    }

    /// <summary>The direction of the next step, each component -1, 0 or 1; faces the way it goes unless pushed.</summary>
    public void getNextMovement(bool push)
    {
        updatePath();
        input = Vector2.Zero;
        if (nextNode is null || currentGridPosition is null) return;
        if (nextNode.X > currentGridPosition.x) { input.X = 1; if (!push) Face(true); }
        if (nextNode.Y != currentGridPosition.y) input.Y = nextNode.Y < currentGridPosition.y ? -1 : 1;
        if (nextNode.X < currentGridPosition.x) { input.X = -1; if (!push) Face(false); }
    }

    protected void Face(bool right)
    {
        var sc = transform.localScale;
        sc.X = right ? MathF.Abs(sc.X) : -MathF.Abs(sc.X);
        transform.localScale = sc;
    }

    protected bool FacingLeft => transform.localScale.X < 0;

    /// <summary>Faces a world position.</summary>
    public void CheckFlipWith(Vector3 position) => Face(position.X >= transform.position.X);

    /// <summary>One grid step; it pauses while the unit is dead, attacking or stunned.</summary>
    public IEnumerator move()
    {
        isMoving = true;
        startPosition = Pos;
        t = 0;
        if (input == Vector2.Zero)
        {
            SetChange(0);
            isMoving = false;
            getNextMovement(false);
            yield return null;
            yield break;
        }
        float size = Game ? Game!.gridSize : 1f;
        int sx = Math.Sign(input.X), sy = Math.Sign(input.Y);
        endPosition.X = startPosition.X + size * sx;
        if (currentGridPosition is not null) currentGridPosition.x += sx;
        if (gridOrientation == Orientation.Vertical)
        {
            endPosition.Y = startPosition.Y + size * sy;
            if (currentGridPosition is not null) currentGridPosition.y += sy;
        }
        else endPosition.Y = startPosition.Y;
        float r = Random.Range(0f, 1f);
        float j = Random.Range(JitterMin, JitterMax);
        endPosition.Y += r > 0.5f ? j : -j;
        factor = allowDiagonals && correctDiagonalSpeed && input.X != 0 && input.Y != 0 ? DiagonalFactor : 1f;
        while (t < factor)
        {
            if (!isDeadP && !isAttacking && !StunnedP)
            {
                t += factor * Time.deltaTime * moveSpeed / size;
                if (_anim.GetInteger("Change") != 1) SetChange(1);
                _anim.SetSpeed(t);
                var p = startPosition + (endPosition - startPosition) * Math.Clamp(t, 0f, 1f);
                transform.position = new Vector3(p.X, p.Y, 0f);
            }
            yield return null;
        }
        isMoving = false;
        getNextMovement(false);
        yield return null;
    }

    /// <summary>One step towards the goal when none is under way.</summary>
    public void MoveToObjective()
    {
        if (isMoving) return;
        GoOrigin = false;
        StartCoroutine(move());
    }

    /// <summary>Walks home to the origin marker, one step per call.</summary>
    public virtual void MoveToOrigin()
    {
        if (isMoving) return;
        if (!origin)
        {
            // The last of its own markers that is shown and has a collider: a marker found by no other unit's
            // search is one this unit made, and looking through every marker of the field here, for each idle unit
            // at every step, grew with the square of the crowd.
            int id = gameObject.InstanceId;
            foreach (var marker in _markers)
                if (marker && marker.isActiveAndEnabled && marker.IDUnit == id && marker.GetComponent<BoxCollider2D>() is not null) origin = marker;
            return;
        }
        var home = origin!.transform.position;
        if (Dist2(transform.position, home) > HomeDistance)
        {
            endGridPosition = getGridByPosition(home.X, home.Y) ?? endGridPosition;
            StartCoroutine(move());
            GoOrigin = true;
        }
        else ArrivedHome();
    }

    protected virtual void ArrivedHome() => GoOrigin = false;
}
