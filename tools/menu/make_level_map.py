#!/usr/bin/env python3
"""Writes the "Menu" scene (data/scenes/11-Menu.json): the linear level map of ten numbered flags on a road,
each flag a `Level` with its stars, the level info panel (`Show_Info_Map`, hidden) with its gate curtain, and the
scene's hub ("Menu/Hub/Menu", written by make_panels.py). The curtain is taken from the conquest scene, so both
curtains look the same.

Run from the repository root:  python3 tools/menu/make_level_map.py
"""
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from ui_parts import button, label, rect, write_json  # noqa: E402
import sprite_recipes  # noqa: E402

DATA = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Castrovar.Game", "data")
LEVELS = 10
# Flag positions (world units; the camera shows 17.8 by 10): two rows joined by a bend, clear of the title,
# the wallet bar and the Home button.
ROW_X = [-6.0, -3.0, 0.0, 3.0, 6.0]
POINTS = [(x, -2.0 + (0.35 if i % 2 else 0.0)) for i, x in enumerate(ROW_X)] + \
         [(x, 1.5 - (0.35 if i % 2 else 0.0)) for i, x in enumerate(reversed(ROW_X))]
FLAG_BOX = 0.9   # taps count the colliders over a flag's box: the boxes stay apart
SPRITES = {
    "levelflag_glow_open": {"gen": "flag", "px": [48, 48], "world": [0.8, 0.8], "body": "#f2c230", "trim": "#c8423a"},
    "levelflag_glow_passed": {"gen": "flag", "px": [48, 48], "world": [0.8, 0.8], "body": "#f2c230", "trim": "#606060"},
}


def sprite(name, size, order, color="#FFFFFF", layer="Default"):
    return {"type": "SpriteRenderer", "sprite": name, "size": list(size), "color": color, "sortingOrder": order,
            "sortingLayerName": layer}


def road():
    """Planks of road between consecutive flags."""
    parts = []
    for i in range(len(POINTS) - 1):
        (x0, y0), (x1, y1) = POINTS[i], POINTS[i + 1]
        length = math.hypot(x1 - x0, y1 - y0)
        angle = math.degrees(math.atan2(y1 - y0, x1 - x0))
        parts.append({"name": f"Road{i + 1}", "position": [round((x0 + x1) / 2, 3), round((y0 + y1) / 2, 3), 0],
                      "rotation": round(angle, 2), "components": [sprite("white", (length + 0.5, 0.5), 1, "#C9A66B", "Ground")]})
    return parts


def flag(n):
    x, y = POINTS[n - 1]
    stars = [{"name": f"Star{k}", "active": False, "position": [-0.3 + 0.3 * (k - 1), -0.62, 0],
              "components": [sprite("icon_star", (0.26, 0.26), 12)]} for k in (1, 2, 3)]
    number = {"name": "Number", "position": [0, 0.62, 0],
              "components": [{"type": "TextMesh", "text": str(n), "fontSize": 0.34, "bold": True, "color": "#FFFFFF", "sortingOrder": 12}]}
    return {"name": f"Level{n}", "position": [x, y + 0.25, 0], "components": [
        sprite("flag_enemy", (0.8, 0.8), 10),
        {"type": "BoxCollider2D", "size": [FLAG_BOX, FLAG_BOX]},
        {"type": "Level", "indexLV": n, "GreyFlag": "flag_neutral", "YelloFlagRed": "levelflag_glow_open",
         "YelloFlagGrey": "levelflag_glow_passed",
         "Star1": {"ref": f"Map/Level{n}/Star1"}, "Star2": {"ref": f"Map/Level{n}/Star2"}, "Star3": {"ref": f"Map/Level{n}/Star3"}}],
        "children": [number] + stars}


def level_map():
    """The flags' parent: hidden while the info panel is open."""
    ground = {"name": "Ground", "position": [0, 0, 1], "components": [sprite("white", (19, 11), 0, "#4E6B3A", "Ground")]}
    return {"name": "Map", "components": [], "children": [ground] + road() + [flag(n) for n in range(1, LEVELS + 1)]}


def info_panel():
    path = "InfoCanvas/Info"
    stars = [{"name": f"Star{k}", "components": [rect((0.5, 1), pos=(-70 + 70 * (k - 1), -100), size=(56, 56)),
                                                 {"type": "Image", "sprite": "icon_star_empty", "color": "#FFFFFF", "raycastTarget": False}]}
             for k in (1, 2, 3)]
    previews = [{"name": f"Preview{n}", "active": False, "components": [
        rect((0.5, 1), pos=(0, -190), size=(300, 90)), {"type": "Image", "sprite": "white", "color": "#4E6B3A", "raycastTarget": False}],
        "children": [label("City", f"City 1-{n}", None, 26, "#FFFFFF")]} for n in range(1, LEVELS + 1)]
    box = {"name": "Box", "components": [rect(size=(520, 400)), {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": True}],
           "children": [label("Title", "Level", None, 34, "#F2D27A", r=rect((0.5, 1), pos=(0, -36), size=(480, 56)))] + stars + previews + [
               button("Battle", "Battle", "MenuBattle", [{"target": {"ref": path, "component": "Show_Info_Map"}, "method": "Battle"}],
                      rect((0.5, 0), pos=(-120, 32), size=(210, 64)), "button_green"),
               button("Close", "Close", "MenuClose", [{"target": {"ref": path, "component": "Show_Info_Map"}, "method": "Exit"}],
                      rect((0.5, 0), pos=(120, 32), size=(210, 64)), "button_gray")]}
    comp = {"type": "Show_Info_Map",
            "_BlackStars": [{"ref": f"{path}/Box/Star{k}", "component": "Image"} for k in (1, 2, 3)],
            "_spritesYelloStar": "icon_star", "BlackStar": "icon_star_empty",
            "maps": [{"ref": f"{path}/Box/Preview{n}"} for n in range(1, LEVELS + 1)],
            "_text": {"ref": f"{path}/Box/Title", "component": "Text"},
            "Control_gate": {"ref": "InfoCanvas/GateCurtain"},
            "LevelManager": {"ref": "Map"}}
    panel = {"name": "Info", "active": False,
             "components": [rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.6], "raycastTarget": True}, comp],
             "children": [box]}
    return panel


def curtain():
    """The conquest scene's gate curtain."""
    with open(os.path.join(DATA, "scenes", "02-Conquest.json")) as f:
        conquest = json.load(f)
    hub = next(o for o in conquest["objects"] if o.get("name") == "Menu_Manager")
    gate_canvas = next(c for c in hub["children"] if c["name"] == "GateCanvas")
    return json.loads(json.dumps(next(c for c in gate_canvas["children"] if c["name"] == "GateCurtain")))


def scene():
    # References reach only within one scene object: the map, the info panel and its curtain share the root.
    info_canvas = {"name": "InfoCanvas", "components": [{"type": "Canvas", "sortingOrder": 90}],
                   "children": [info_panel(), curtain()]}
    # the watchtower site beside the road's bend, bought by two taps (tools/collection/make_upgrades.py)
    stand = {"name": "TowerStand", "template": "Towers/TowerStand", "position": [7.7, -0.25, 0]}
    root = {"name": "LevelMap", "tag": "Levels", "components": [], "children": [level_map(), info_canvas, stand]}
    return {"buildIndex": 11, "name": "Menu", "objects": [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
         "components": [{"type": "Camera", "orthographicSize": 5, "backgroundColor": "#2E3A24"}]},
        {"name": "Menu_Manager", "template": "Menu/Hub/Menu"},
        root]}


def add_sprites():
    sprite_recipes.add_missing(SPRITES, after='"flag_neutral"')


if __name__ == "__main__":
    add_sprites()
    write_json(os.path.join(DATA, "scenes", "11-Menu.json"), scene())
