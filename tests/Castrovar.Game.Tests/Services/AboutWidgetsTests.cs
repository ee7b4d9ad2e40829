using Castrovar.Game;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Services;

/// <summary>The options panel's version, credits and world-time labels on the shipped home castle.</summary>
public class AboutWidgetsTests
{
    [Fact]
    public void The_shipped_options_panel_shows_the_version_and_credits_that_set_the_cursor_and_open_their_address()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        var opened = new List<string>();
        WebLink.Launcher = opened.Add;
        try
        {
            var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
            hub.panelOption!.SetActive(true);
            World.Current.RunSeconds(1.6f);
            var version = hub.panelOption.GetComponentInChildren<VersionText>()!.GetComponent<Text>()!;
            Assert.Equal("VERSION: " + LoaderScene.ApplicationVersion, version.text);
            var stamp = hub.panelOption.GetComponentInChildren<DateTimeText>()!.GetComponent<Text>()!;
            Assert.Equal("TIMESTAMP: ", stamp.text); // no time service is set in a fresh data folder

            var credits = hub.panelOption.GetComponentsInChildren<AssetCredits>();
            Assert.True(credits.Length >= 2);
            var entry = credits[0];
            entry.OnPointerEnter(new PointerEventData());
            Assert.Equal(entry.cursorTexture, Cursor.sprite);
            Assert.Equal(Vector2.Zero, World.Current.Input.CursorHotspot);
            entry.OnPointerExit(new PointerEventData());
            Assert.Null(Cursor.sprite);
            entry.OnPointerEnter(new PointerEventData());
            hub.panelOption.SetActive(false); // closing under the pointer gives the cursor back
            Assert.Null(Cursor.sprite);

            entry.GetComponent<Button>()!.onClick.Invoke();
            var url = Assert.Single(opened);
            Assert.StartsWith("https://", url);
            entry.OnMouseClick("file:///etc/passwd");
            entry.OnMouseClick("https://x.example/ --flag");
            Assert.Single(opened); // only http(s) addresses, never anything else
        }
        finally { WebLink.Launcher = null; }
    }
}
