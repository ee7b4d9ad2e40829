#!/usr/bin/env python3
"""Writes the campaign maps:
  - "World/LevelManager1" .. "7": a world's city map (31 city markers along a road, 6 invasion markers with an
    attack marker on each; maps 2 to 7 are copies of the first with their differences), and its flags
    "World/OwnFlag" and "World/NotOwnFlag";
  - the city map scene (01-CityMap.json: the map camera over the seven map pictures) and the world map scene
    (04-WorldMap.json: the map camera, the world map picture and one marker per world);
  - the hub panels of the city map: "Menu/ConquestConfirm" (price and confirm) and "Menu/CityUpgrade"
    (one page per city, named "Panel_Upgrade City " + the city number);
  - the map sprites' recipes in data/art/sprites.json (added when missing).

Run from the repository root:  python3 tools/maps/make_maps.py   (then python3 tools/menu/make_panels.py)
"""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
import sprite_recipes  # noqa: E402
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "collection"))
import upgrade_pages  # noqa: E402
from ui_parts import button, label, rect, write_json as write  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
DATA = os.path.join(HERE, "..", "..", "src", "Castrovar.Game", "data")
TEMPLATES = os.path.join(DATA, "templates")
SCENES = os.path.join(DATA, "scenes")

WORLDS = 7
CITIES = 31
INVASION_MAPS = 6
PRICE_STEP = 50                      # city c of world w costs 50 * c * w gold; the last city 50 * w gems
MAP_SIZE = (32.0, 18.0)              # a city map in world units
WORLD_MAP_SIZE = (24.0, 13.5)
CITY_BOX = (1.3, 1.3)                # a city marker's tap box; markers lie at least 2.5 units apart
INVASION_BOX = (1.1, 1.1)
CAMERA = {"orthographicSize": 5}
ZOOM = {"cameraZoomMin": 3, "cameraZoomMax": 5}
DRAG_SPEED = 14.0                    # world units per whole-screen drag: the map follows the pointer

# One land colour per world, so each city map and world marker tells its world apart.
WORLD_LOOKS = [
    ("#5c8a3c", "#2f5a2a", "#3a78b0"),   # 1 green meadows
    ("#8a9a4a", "#4a6a2a", "#3a78b0"),   # 2 dry grassland
    ("#c8b070", "#7a6a3a", "#3a88a0"),   # 3 desert edge
    ("#6a8aa0", "#3a5a6a", "#2a5a90"),   # 4 frozen marsh
    ("#7a6a5a", "#4a3a2a", "#5a4a8a"),   # 5 highlands
    ("#4a7a5a", "#1f4a2a", "#2a6a80"),   # 6 deep forest
    ("#8a5a4a", "#4a2a2a", "#a04a30"),   # 7 ash lands
]

SPRITES = {f"map_land{w}": {"gen": "terrain", "px": [512, 288], "world": [MAP_SIZE[0], MAP_SIZE[1]], "gridW": 128, "gridH": 72,
                            "outline": False, "supersample": 2, "body": b, "trim": t, "accent": a, "seed": 11 * w}
           for w, (b, t, a) in enumerate(WORLD_LOOKS, 1)}
SPRITES.update({
    "map_world": {"gen": "terrain", "px": [512, 288], "world": [WORLD_MAP_SIZE[0], WORLD_MAP_SIZE[1]], "gridW": 128, "gridH": 72,
                  "outline": False, "supersample": 2, "body": "#4f7a48", "trim": "#2a4a2a", "accent": "#2a6aa0", "seed": 3},
    "map_town": {"gen": "town", "px": [64, 64], "world": [1.2, 1.2], "body": "#c8c0ae", "trim": "#b04a30"},
    "map_world_marker": {"gen": "town", "px": [96, 96], "world": [2.2, 2.2], "body": "#d8d0c0", "trim": "#3f6fd8"},
    "map_invasion": {"gen": "glyph", "px": [64, 64], "world": [1.0, 1.0], "body": "#e04a20", "symbol": "sword"},
})

def clear_points(positions, size, grid=(128, 72)):
    """The terrain painter's "clear" option: the markers' places in the picture's grid (y down), kept free of lakes."""
    return ";".join(f"{round((x + size[0] / 2) * grid[0] / size[0], 1)},{round((size[1] / 2 - y) * grid[1] / size[1], 1)}"
                    for x, y in positions)

def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r

def sprite(name, size, order, color="#FFFFFF", extra=None):
    c = {"type": "SpriteRenderer", "sprite": name, "size": list(size), "sortingOrder": order, "color": color}
    if order < 0:
        c["sortingLayerName"] = "Ground"  # the land and the road lie under everything drawn on them
    c.update(extra or {})
    return c

def text(s, size, order, color="#FFFFFF"):
    return {"type": "TextMesh", "text": s, "fontSize": size, "bold": True, "color": color, "sortingOrder": order}

def box(size):
    return {"type": "BoxCollider2D", "size": list(size)}

# ---- city maps ----------------------------------------------------------------------------------------------

def city_positions():
    """31 points along a road that winds across the map in four rows, left to right, then right to left."""
    rows = [(6.2, 8), (2.1, 8), (-2.1, 8), (-6.2, 7)]
    pts = []
    for r, (y, n) in enumerate(rows):
        xs = [-13.3 + i * 3.8 for i in range(n)]
        if r % 2:
            xs.reverse()
        for i, x in enumerate(xs):
            pts.append((round(x, 2), round(y + (0.45 if i % 2 else -0.45), 2)))
    return pts[:CITIES]

# Invasion positions lie between the road's rows, away from every city.
INVASION_POSITIONS = [(-9.5, 4.15), (5.7, 4.15), (-5.7, 0.0), (9.5, 0.0), (-1.9, -4.15), (13.3, -4.15)]

def price(world, city):
    if city == 1:
        return 0, 0
    if city == CITIES:
        return PRICE_STEP * world, 1
    return PRICE_STEP * city * world, 0

def road(points):
    parts = []
    for i, ((x0, y0), (x1, y1)) in enumerate(zip(points, points[1:])):
        length = math.hypot(x1 - x0, y1 - y0)
        parts.append({"name": f"Road{i + 1}", "position": [round((x0 + x1) / 2, 3), round((y0 + y1) / 2, 3), 0],
                      "rotation": round(math.degrees(math.atan2(y1 - y0, x1 - x0)), 2),
                      "components": [sprite("white", (length, 0.32), -50, "#C9A66B")]})
    return {"name": "Road", "components": [], "children": parts}

def city_marker(world, city, pos):
    cost, kind = price(world, city)
    return {"name": f"City{city}", "position": [pos[0], pos[1], 0], "components": [
        sprite("map_town", (1.2, 1.2), 5), box(CITY_BOX),
        {"type": "LevelCity", "indexLV": f"{world}-{city}", "ConquerCost": cost, "ConquerCostType": kind,
         "Flag": ref(f"City{city}/Flag"), "OwnFlag": {"template": "World/OwnFlag"}, "NotOwnFlag": {"template": "World/NotOwnFlag"}}],
        "children": [{"name": "Flag", "position": [0.42, 0.55, 0], "components": []},
                     {"name": "Number", "position": [0, -0.82, 0], "components": [text(str(city), 0.32, 7, "#FFF4D0")]}]}

def invasion_marker(world, m, pos):
    return {"name": f"Invasion{m}", "position": [pos[0], pos[1], 0], "components": [
        sprite("map_invasion", (1.0, 1.0), 8), box(INVASION_BOX),
        {"type": "Levelnvasion", "World": str(world), "indexMap": str(m)}]}

def attack_marker(world, m, pos):
    return {"name": f"Attack{m}", "position": [pos[0], pos[1], 0], "components": [
        sprite("icon_attack", (0.9, 0.9), 8), box(INVASION_BOX),
        {"type": "LevelMultiplayer", "World": str(world), "indexMap": str(m)}],
        # the opponent's name, filled by the marker
        "children": [{"name": "PlayerName", "position": [0, -0.72, 0], "components": [text("", 0.28, 9, "#FFF4D0")]}]}

def level_manager(world):
    pts = city_positions()
    children = [road(pts)] + [city_marker(world, c, p) for c, p in enumerate(pts, 1)]
    children += [invasion_marker(world, m, p) for m, p in enumerate(INVASION_POSITIONS, 1)]
    children += [attack_marker(world, m, p) for m, p in enumerate(INVASION_POSITIONS, 1)]
    return {"name": f"LevelManager{world}", "components": [{"type": "LevelManager"}], "children": children}

def own_flag():
    return {"name": "OwnFlag", "components": [sprite("flag_player", (0.7, 0.7), 10)]}

def not_own_flag():
    """The conquerable flag: the enemy's banner with the price (or "FREE") and its currency's icon. No collider:
    the tap belongs to the city."""
    return {"name": "NotOwnFlag", "components": [
        sprite("flag_enemy", (0.7, 0.7), 10),
        {"type": "MapLevelNotOwn", "costImg": ref("CostIcon", "SpriteRenderer"), "costImgs": ["icon_gold", "icon_gem"]}],
        "children": [
            {"name": "Plate", "position": [0.05, 0.62, 0], "components": [sprite("white", (1.25, 0.4), 11, "#1E2430D0")]},
            {"name": "CostIcon", "position": [-0.38, 0.62, 0], "components": [sprite("icon_gold", (0.34, 0.34), 12)]},
            {"name": "Cost", "position": [0.14, 0.62, 0], "components": [text("FREE", 0.28, 12, "#FFE27A")]}]}

def city_map_scene():
    maps = [{"name": f"Map{w}", "active": False, "components": [sprite(f"map_land{w}", MAP_SIZE, -100)]} for w in range(1, WORLDS + 1)]
    camera = {"name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [
        dict({"type": "Camera"}, **CAMERA),
        {"type": "CameraDrag", "dragSpeed": DRAG_SPEED, "maplist": [ref(f"Map{w}") for w in range(1, WORLDS + 1)]},
        dict({"type": "CameraHandler"}, **ZOOM)]}
    return {"buildIndex": 1, "name": "CityMap", "objects": [
        {"name": "Maps", "comment": "the camera and the map pictures; the camera picks the world's picture",
         "components": [], "children": maps + [camera]},
        {"name": "Menu_Manager", "template": "Menu/Hub/CityMap"},
        {"name": "SpawnLevel", "components": [{"type": "SpawnLevel"}]}]}

# ---- world map ----------------------------------------------------------------------------------------------

WORLD_POSITIONS = [(-6.6, 2.2), (-2.2, 2.6), (2.2, 2.2), (6.6, 2.6), (-4.4, -1.7), (0.0, -1.4), (4.4, -1.7)]

# No marker stands in a lake: the terrain keeps the markers' places (with their captions around them) dry.
for _w in range(1, WORLDS + 1):
    SPRITES[f"map_land{_w}"].update(clear=clear_points(city_positions() + INVASION_POSITIONS, MAP_SIZE), clearRadius=4)
SPRITES["map_world"].update(clear=clear_points(WORLD_POSITIONS, WORLD_MAP_SIZE), clearRadius=9)

def world_marker(w, pos):
    p = f"World{w}"
    body, trim, _ = WORLD_LOOKS[w - 1]
    return {"name": p, "position": [pos[0], pos[1], 0], "components": [
        sprite("map_world_marker", (2.2, 2.2), 5, "#FFFFFF"), box((2.4, 2.4)),
        {"type": "LevelTerr", "TerrID": str(w),
         "TerrName": ref(p + "/TerrName", "TextMesh"), "CantTerr": ref(p + "/CantTerr", "TextMesh"),
         "CantInv": ref(p + "/CantInv", "TextMesh"), "Block": ref(p + "/Block"), "Shadow": ref(p + "/Shadow"),
         "Icon1": ref(p + "/Icon1"), "Icon2": ref(p + "/Icon2"), "Panel": ref(p + "/Panel")}],
        "children": [
            {"name": "Ground", "position": [0, -0.15, 0], "components": [sprite("white", (2.6, 0.5), 4, body)]},
            {"name": "Shadow", "components": [sprite("white", (2.6, 2.6), 20, "#101418C8")]},
            {"name": "Block", "components": [sprite("icon_lock", (1.0, 1.0), 21)]},
            {"name": "Panel", "position": [0, -1.85, 0], "components": [sprite("panel", (3.4, 1.5), 6)]},
            {"name": "TerrName", "position": [0, -1.42, 0], "components": [text("", 0.34, 8, "#F2D27A")]},
            {"name": "Icon1", "position": [-1.25, -1.86, 0], "components": [sprite("flag_player", (0.36, 0.36), 8)]},
            {"name": "CantTerr", "position": [0.15, -1.86, 0], "components": [text("", 0.26, 8, "#FFFFFF")]},
            {"name": "Icon2", "position": [-1.25, -2.28, 0], "components": [sprite("map_invasion", (0.34, 0.34), 8)]},
            {"name": "CantInv", "position": [0.15, -2.28, 0], "components": [text("", 0.26, 8, "#FFB08A")]}]}

def world_map_scene():
    camera = {"name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [
        dict({"type": "Camera"}, **CAMERA),
        {"type": "CameraDrag", "dragSpeed": DRAG_SPEED, "maplist": [ref("Map")]},
        dict({"type": "CameraHandler"}, **{"cameraZoomMin": 4, "cameraZoomMax": 5})]}
    return {"buildIndex": 4, "name": "WorldMap", "objects": [
        {"name": "Maps", "comment": "the camera and the world map picture", "components": [],
         "children": [{"name": "Map", "components": [sprite("map_world", WORLD_MAP_SIZE, -100)]}, camera]},
        {"name": "Worlds", "components": [], "children": [world_marker(w, p) for w, p in enumerate(WORLD_POSITIONS, 1)]},
        {"name": "Menu_Manager", "template": "Menu/Hub/WorldMap"},
        {"name": "SpawnLevel", "components": [{"type": "SpawnLevel"}]}]}

# ---- hub panels of the city map (screen space, 1280 x 720) -------------------------------------------------

def ui_button(name, caption, key, calls, r, look):
    return button(name, caption, key, calls, r, look, 26)

def hub_call(op):
    return {"target": ref("", "HubLink"), "method": "Call", "kind": "String", "stringArgument": op}

def dialog(name, title, key, body, size, extra=()):
    return {"name": name, "active": False, "components": [
        rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.6], "raycastTarget": True}, {"type": "HubLink"}] + list(extra),
        "children": [{"name": "Box", "components": [rect(size=size), {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": True}],
                      "children": [label("Title", title, key, 34, "#F2D27A", r=rect((0.5, 1), pos=(0, -24), size=(size[0] - 40, 56)))] + body}]}

def conquest_confirm():
    body = [
        label("Info", "Conquer this city for", "MapConquerText", 24, "#E8E8E8", r=rect((0.5, 1), pos=(0, -96), size=(480, 40))),
        {"name": "Icon", "components": [rect((0.5, 1), pos=(-70, -150), size=(52, 52)), {"type": "Image", "sprite": "icon_gold", "color": "#FFFFFF", "raycastTarget": False}]},
        label("Cost", "0", None, 40, "#F2C230", r=rect((0.5, 1), pos=(40, -150), size=(180, 56)), align="MiddleLeft"),
        ui_button("Confirm", "Conquer", "MapConquer", [{"target": ref("", "ConfirmConquerCost"), "method": "PayCost"}],
                  rect((0.5, 0), pos=(-120, 36), size=(210, 64)), "button_green"),
        ui_button("Cancel", "Cancel", "MenuCancel", [hub_call("HideCostCity")], rect((0.5, 0), pos=(120, 36), size=(210, 64)), "button_gray")]
    return dialog("CostCity", "Conquest", "MapConquest", body, (560, 330), extra=[
        {"type": "ConfirmConquerCost", "costText": ref("Box/Cost", "Text"), "costImg": ref("Box/Icon", "Image"),
         "costImgs": ["icon_gold", "icon_gem"]}])

CITY_PAGE = "Menu/CityUpgradePage"


def city_page(city, costs, assets, holder=None):
    """A city's timed upgrade page; the city map's LevelManager gives it its city id (world and city number).
    An empty `holder`: the page as a template of its own (its references from its root, no instant-finish panel)."""
    if holder is None:
        holder = f"Box/View/Content/Page{city}"
    return upgrade_pages.page(holder, f"Panel_Upgrade City {city}", "", "building_archertower", f"City {city}", 1,
                              costs, assets, "InstantFinish" if holder else None, card=False, city=True)


def city_page_template():
    """The page every city page is a copy of (the first city's)."""
    costs, assets = upgrade_pages.price_list("City")
    page = city_page(1, costs, assets, holder="")
    page["name"] = "CityPage"
    return page

def city_upgrade(full=False):
    """The city upgrade panel: one page per city of a world in a paging view; the filter keeps owned cities' pages.
    Each page a copy of CITY_PAGE with its differences (`full`: each page written out in full)."""
    costs, assets = upgrade_pages.price_list("City")
    pages = [city_page(c, costs, assets) for c in range(1, CITIES + 1)]
    if not full:
        base = city_page_template()
        pages = [upgrade_pages.derived(CITY_PAGE, base, p, f"Box/View/Content/Page{c}") for c, p in enumerate(pages, 1)]
    view = "Box/View"
    body = [{"name": "View", "components": [rect((0.5, 0.5), pos=(0, 0), size=upgrade_pages.PAGE_SIZE),
                                            {"type": "HorizontalScrollSnap", "content": ref("Box/View/Content", "RectTransform")}],
             "children": [{"name": "Content", "components": [rect(stretch=True)], "children": pages}]},
            ui_button("Close", "Close", "MenuClose", [hub_call("HideUpgradeCity")], rect((0.5, 0), pos=(0, 24), size=(210, 60)), "button_gray")
            ] + upgrade_pages.pager(view)
    filt = {"type": "ManageCitiesFilter", "ParentContent": ref("Box/View/Content", "Transform"),
            "Cities": [ref(f"Box/View/Content/Page{c}/Panel_Upgrade City {c}", "UpgradeUnitExtra") for c in range(1, CITIES + 1)]}
    panel = dialog("CityUpgrade", "City upgrades", "UpgradeCitiesTitle", body, (1000, 620), extra=[filt])
    panel["children"].append(upgrade_pages.instant_panel("InstantFinish"))
    return panel

# ---- output -------------------------------------------------------------------------------------------------

def add_sprites():
    sprite_recipes.update(SPRITES)
    sprite_recipes.add_missing(SPRITES, after='"sprites"')

if __name__ == "__main__":
    if len(sys.argv) == 3 and sys.argv[1] == "--full":  # only the derived templates, written out in full, in DIR
        write(os.path.join(sys.argv[2], "Menu", "CityUpgrade.json"), city_upgrade(full=True))
        for w in range(2, WORLDS + 1):
            write(os.path.join(sys.argv[2], "World", f"LevelManager{w}.json"), level_manager(w))
        sys.exit(0)
    add_sprites()
    # the first world's map is the template of the others, which differ in their markers' world numbers
    write(os.path.join(TEMPLATES, "World", "LevelManager1.json"), level_manager(1))
    for w in range(2, WORLDS + 1):
        write(os.path.join(TEMPLATES, "World", f"LevelManager{w}.json"),
              upgrade_pages.derived("World/LevelManager1", level_manager(1), level_manager(w), ""))
    write(os.path.join(TEMPLATES, "World", "OwnFlag.json"), own_flag())
    write(os.path.join(TEMPLATES, "World", "NotOwnFlag.json"), not_own_flag())
    write(os.path.join(TEMPLATES, "Menu", "ConquestConfirm.json"), conquest_confirm())
    write(os.path.join(TEMPLATES, "Menu", "CityUpgradePage.json"), city_page_template())
    write(os.path.join(TEMPLATES, "Menu", "CityUpgrade.json"), city_upgrade())
    write(os.path.join(SCENES, "01-CityMap.json"), city_map_scene())
    write(os.path.join(SCENES, "04-WorldMap.json"), world_map_scene())
