using System.Collections;

namespace Castrovar.Game;

/// <summary>
/// A teleport gate: an enemy, ground or flying, that touches its trigger leaves the field and comes back 2 s later
/// at one of the gate's exits, drawn at random; a flyer also takes the exit's waypoint chain as its path.
/// </summary>
public class TelePortEnemy : Behaviour
{
    [Serializable]
    public class Gate
    {
        public Transform? gate;
        public GameObject? Path;
    }

    public Gate[] _gate = Array.Empty<Gate>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (!go.CompareTag("Enemy")) return;
        var ground = go.GetComponent<EnemyController>();
        var flyer = go.GetComponent<FlyController>();
        if (ground == null && flyer == null) return;
        if (_gate.Length == 0) return;
        go.SetActive(false);
        var exit = _gate[Random.Range(0, _gate.Length)];
        if (exit.gate != null) go.transform.position = exit.gate.position;
        if (flyer != null) flyer.Path = exit.Path;
        StartCoroutine(ActiveAgain(go));
    }

    /// <summary>
    /// Brings the enemy back after 2 s. A ground enemy's step was cut off when it left the field (and its decision
    /// tick may have tried to start one while it was away), so it takes up the cell it now stands on afresh and
    /// walks on from there.
    /// </summary>
    public IEnumerator ActiveAgain(GameObject enemy)
    {
        yield return new WaitForSeconds(2f);
        if (enemy == null) yield break;
        enemy.SetActive(true);
        var ground = enemy.GetComponent<EnemyController>();
        if (ground != null && !ground.isDead) ground.initializePosition();
    }
}

/// <summary>An empty marker component of invasion enemies.</summary>
public class EnemyControlInvasion : Behaviour
{
}

/// <summary>Marks a flight path of a level: its children are the waypoints, in order.</summary>
public class FlyPath : Behaviour
{
}
