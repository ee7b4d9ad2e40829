namespace Castrovar.Game;

/// <summary>The version label: "VERSION: " and the build's version.</summary>
public class VersionText : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Text>() is { } label) label.text = "VERSION: " + LoaderScene.ApplicationVersion;
    }
}
