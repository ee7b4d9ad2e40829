"""Templates of the attack mode's widgets and of the options panel's about column, for tools/menu/make_panels.py.

- about(path): the options panel's right column: the credits entries (the cursor becomes the entry's image over it,
  a click opens its web address), "VERSION: " with the build's version and "TIMESTAMP: " with the world time.
- home_widgets(): the home castle's revenge button, attack-mode entry, player level badge and the revenge panel;
  city_widgets(): the city map's attack panel (opened by the attack markers). The attack mode is switched off in the
  game, so all of them stay transparent, untappable or unfilled.
"""
import json
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Castrovar.Game", "data", "templates")

# The credits entries: caption, the cursor image over it, web address.
CREDITS = [("Castrovar website", "icon_star", "https://castrovar.example/"),
           ("Players' forum", "flag_player", "https://castrovar.example/forum")]

# The avatar sprites of the level badge, by avatar level - 1 (tools/sprite_recipes.py paints them).
AVATARS = ["unit_militia", "unit_archer", "unit_golem_light", "unit_lancer", "unit_knight", "unit_pretorian_elite"]


def rect(anchor=(0.5, 0.5), pivot=None, pos=(0, 0), size=(100, 40)):
    return {"type": "RectTransform", "anchorMin": list(anchor), "anchorMax": list(anchor),
            "pivot": list(pivot or anchor), "anchoredPosition": list(pos), "sizeDelta": list(size)}


def text(name, value, size=22, color="#FFFFFF", r=None, extra=(), align="MiddleCenter"):
    return {"name": name, "components": [r or rect(), {"type": "Text", "text": value, "fontSize": size, "color": color,
                                                     "alignment": align, "raycastTarget": False}] + list(extra)}


def about(path, x=210):
    """The options panel's about column (path: the panel's path in its hub)."""
    me = path + "/Box/About"
    entries = []
    for i, (caption, cursor, url) in enumerate(CREDITS):
        name = "Credit%d" % (i + 1)
        entries.append({"name": name, "components": [
            rect((0.5, 1), pos=(0, -64 - i * 74), size=(320, 60)),
            {"type": "Image", "sprite": "button_white", "color": "#D8C8A0", "raycastTarget": True},
            {"type": "Button", "onClick": {"persistentCalls": [
                {"target": {"ref": me + "/" + name, "component": "AssetCredits"}, "method": "OnMouseClick",
                 "kind": "String", "stringArgument": url}]}},
            {"type": "AssetCredits", "cursorTexture": cursor}],
            "children": [{"name": "Icon", "components": [rect((0, 0.5), pos=(14, 0), size=(40, 40)),
                                                          {"type": "Image", "sprite": cursor, "color": "#FFFFFF", "raycastTarget": False}]},
                         text("Caption", caption, 21, "#2A1E10", rect((0, 0.5), pivot=(0, 0.5), pos=(66, 0), size=(246, 50)), align="MiddleLeft")]})
    return {"name": "About", "components": [rect((0.5, 1), pivot=(0.5, 1), pos=(x, -96), size=(340, 420))], "children": [
        text("CreditsTitle", "CREDITS", 26, "#F2D27A", rect((0.5, 1), pos=(0, -20), size=(320, 40)))] + entries + [
        text("Version", "VERSION: ", 22, "#E8E8E8", rect((0.5, 1), pos=(0, -240), size=(320, 36)), [{"type": "VersionText"}]),
        text("Timestamp", "TIMESTAMP: ", 18, "#E8E8E8", rect((0.5, 1), pos=(0, -286), size=(330, 36)), [{"type": "DateTimeText"}])]}
