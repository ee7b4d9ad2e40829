/*
 * Takes a JSON menu through the whole chain: parsing to an asset, instantiating it, running frames
 * and painting. Two copies are made from one asset so that references which pointed at the asset
 * or at the other copy would show up. Layout is checked through screenRect, with y upwards, and
 * the painted result through a RecordingDrawList, where y runs downwards.
 */
namespace Castrovar.Engine.Tests.UI;

public class TemplateUITests
{
    /// <summary>
    /// A reference is written as a path of child names below the menu root plus the component to
    /// take there, such as Volume/Fill with RectTransform.
    /// </summary>
    private const string Menu = """
    {
      "name": "Menu",
      "components": [ { "type": "Canvas", "sortingOrder": 3, "matchWidthOrHeight": 1 }, { "type": "CanvasGroup", "alpha": 0.5 } ],
      "children": [
        { "name": "Volume",
          "components": [
            { "type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 40], "sizeDelta": [400, 20] },
            { "type": "Image" },
            { "type": "Slider", "fillRect": { "ref": "Volume/Fill", "component": "RectTransform" }, "maxValue": 10, "wholeNumbers": true, "_value": 4,
              "direction": "LeftToRight", "colors": { "pressedColor": "#808080" } }
          ],
          "children": [
            { "name": "Fill", "components": [ { "type": "RectTransform", "sizeDelta": [0, 0] }, { "type": "Image", "sprite": "bar", "color": "#00FF00" } ] }
          ] },
        { "name": "Pager",
          "components": [
            { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [300, 200] },
            { "type": "HorizontalScrollSnap", "content": { "ref": "Pager/Pages", "component": "RectTransform" }, "StartingScreen": 1 }
          ],
          "children": [
            { "name": "Pages", "components": [ { "type": "RectTransform" } ],
              "children": [ { "name": "P0", "components": [ { "type": "Image" } ] }, { "name": "P1", "components": [ { "type": "Image" } ] } ] }
          ] },
        { "name": "Label", "position": [0, -100],
          "components": [ { "type": "Text", "text": "<b>Hi</b>", "alignment": "MiddleCenter", "fontSize": 20 } ] }
      ]
    }
    """;

    [Fact]
    public void A_menu_template_comes_to_life_with_its_references_on_the_copy()
    {
        Kit.Fresh();
        var asset = TemplateLoader.Parse(Menu);
        var a = EngineObject.Instantiate(asset);
        var b = EngineObject.Instantiate(asset);
        Kit.Step(2);

        foreach (var menu in new[] { a, b })
        {
            var slider = menu.GetComponentInChildren<Slider>()!;
            // Holds only if the reference was redirected into this very copy.
            Assert.True(slider.fillRect!.gameObject.transform.IsChildOf(menu.transform));
            Assert.Equal(4, slider.value);
            // Hex 80 is 128, and 128 / 255 is about 0.502.
            Assert.Equal(new Color(0.502f, 0.502f, 0.502f, 1f).r, slider.colors.pressedColor.r, 2);
            Assert.Equal(Color.white, slider.colors.normalColor); // unset fields keep their defaults
            // The fill covers 40 % of the 400-unit bar, centred 40 above the bottom.
            Kit.AssertRect(new Rect(440, 40, 160, 20), slider.fillRect.screenRect);
            var snap = menu.GetComponentInChildren<HorizontalScrollSnap>()!;
            // Page numbers start at 0, so StartingScreen 1 selects P1, the second of the two
            // pages.
            Assert.Equal(1, snap.CurrentPage);
            Assert.True(snap.content!.transform.IsChildOf(menu.transform));
        }

        var d = new RecordingDrawList();
        UIPainter.Paint(d, 1280, 720);
        var bar = d.Calls.First(c => c.Name == "bar");
        // The bar's own colour is opaque, so the alpha of 0.5 comes from the CanvasGroup on the
        // menu root.
        Assert.Equal(0.5f, bar.Color.a, 3);
        // The text is looked up without its bold tags, which must not reach the draw list.
        var label = d.Texts.First(t => t.Text == "Hi");
        Assert.Equal(new Vector2(640 - 10, 360 + 100 - 10), label.Pos); // "Hi" is 20 wide and 20 high, 100 below the centre
    }
}
