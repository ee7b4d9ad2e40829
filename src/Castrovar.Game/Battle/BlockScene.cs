namespace Castrovar.Game;

/// <summary>A blocker over the castle screen: on exactly while a battle runs (the start button is hidden).</summary>
public class BlockScene : Behaviour
{
    protected override void Start() => Refresh();

    protected override void OnEnable() { if (_ran) Refresh(); }

    private bool _ran;

    private void Refresh()
    {
        _ran = true;
        var hub = Manager._instance;
        bool running = hub == null || hub.StartSpawnButton == null || !hub.StartSpawnButton.activeInHierarchy;
        var image = GetComponent<Image>();
        if (image != null) image.enabled = running;
        var button = GetComponent<Button>();
        if (button != null) button.enabled = running;
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(running);
    }
}
