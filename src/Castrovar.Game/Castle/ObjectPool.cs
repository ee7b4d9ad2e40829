namespace Castrovar.Game;

/// <summary>The shared pool of arrows of a battle scene: a fixed number of copies, handed out while inactive.</summary>
[Required(nameof(ObjectPool.objectToPool))]
public class ObjectPool : Behaviour
{
    public static ObjectPool? SharedInstance;

    public GameObject? objectToPool;
    public int amountToPool;
    [NonSerialized] public List<GameObject> pooledObjects = new();

    protected override void Awake() => SharedInstance = this;

    protected override void Start()
    {
        if (!objectToPool) return;
        pooledObjects = new List<GameObject>(Math.Max(0, amountToPool));
        for (int i = 0; i < amountToPool; i++)
        {
            var go = Instantiate(objectToPool!);
            go.SetActive(false);
            pooledObjects.Add(go);
        }
    }

    /// <summary>The first arrow that is not active in the scene, or null when every one is in flight.</summary>
    public GameObject? GetPooledObject()
    {
        int n = Math.Min(amountToPool, pooledObjects.Count);
        for (int i = 0; i < n; i++)
        {
            var go = pooledObjects[i];
            if (go && !go.activeInHierarchy) return go;
        }
        return null;
    }
}
