#!/usr/bin/env python3
"""Writes the intro comic's scene (data/scenes/06-Comic.json): twelve pictures composed from the game's own
sprites, played as one clip with a slow pan over each picture and a stop at the end of each (the chapter ends),
the caption box that types the frame's line (tools/loc/tutorial.json, "ComicText"), a full-screen catcher that
moves on (click; Space and Enter too), a skip button (and Escape), and the menu hub with its loading screen.

Run from the repository root:  python3 tools/tutorial/make_comic.py
"""
import json
import os
import sys

HERE = os.path.dirname(__file__)
sys.path.insert(0, os.path.join(HERE, "..", "menu"))
from make_panels import loader  # noqa: E402
sys.path.insert(0, os.path.join(HERE, ".."))
from ui_parts import rect, write_json  # noqa: E402

SCENE = os.path.join(HERE, "..", "..", "src", "Castrovar.Game", "data", "scenes", "06-Comic.json")

FRAME_SECONDS = 5.0
# a chapter stops a little before its picture ends, so the next picture never flashes up while the caption waits
CHAPTER_LEAD = 0.1
PICTURE = (1400, 788)       # larger than the screen, so the pan never shows an edge

STRETCH = {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}

def img(name, sprite, x, y, w, h, color="#FFFFFF", keep=True):
    """A sprite of the picture; `keep` keeps its shape, off stretches it over the rectangle (a backdrop)."""
    comp = {"type": "Image", "color": color, "raycastTarget": False}
    if sprite:
        comp["sprite"] = sprite
        comp["preserveAspect"] = keep
    return {"name": name, "components": [rect(pos=(x, y), size=(w, h)), comp]}

def block(name, color, x, y, w, h):
    return img(name, None, x, y, w, h, color)

def row(prefix, sprite, x0, y, step, n, size, dy=0):
    return [img("%s%d" % (prefix, i), sprite, x0 + i * step, y + (i % 2) * dy, size, size) for i in range(n)]

def sky_and_ground(sky, ground, horizon=-60):
    w, h = PICTURE
    return [block("Sky", sky, 0, 0, w, h), block("Ground", ground, 0, horizon - h / 4, w, h / 2)]

def castle(x, y, gate="castle_gate", wall="wall", scale=1.0):
    s = scale
    return [img("WallL", wall, x - 150 * s, y - 20 * s, 190 * s, 130 * s), img("WallR", wall, x + 150 * s, y - 20 * s, 190 * s, 130 * s),
            img("TowerL", "building_archertower", x - 260 * s, y + 30 * s, 110 * s, 220 * s),
            img("TowerR", "building_archertower", x + 260 * s, y + 30 * s, 110 * s, 220 * s),
            img("Gate", gate, x, y + 10 * s, 130 * s, 300 * s)]

TITLE = {"name": "Title", "components": [rect(pos=(0, 250), size=(1100, 120)),
                                         {"type": "Text", "text": "Castrovar", "fontSize": 96, "color": "#F2D27A",
                                          "alignment": "MiddleCenter", "fontStyle": "Bold", "raycastTarget": False},
                                         {"type": "LocalizationText", "key": "ComicTitle"}]}

FRAMES = [
    # 1: the kingdom at peace, at night
    sky_and_ground("#141a38", "#1f2a22") + row("Star", "icon_star", -600, 300, 130, 10, 26, dy=-50)
    + castle(0, -150, scale=0.9) + [img("Flag", "flag_player", 0, 20, 60, 60), TITLE],
    # 2: the castle on the border, the road to the worlds
    sky_and_ground("#8fc0e8", "#5c8a3c") + [block("Road", "#c8b070", -300, -230, 800, 90)]
    + castle(320, -120) + [img("Town1", "map_town", -520, -60, 120, 120), img("Town2", "map_town", -380, -40, 90, 90),
                           img("Flag", "flag_player", 320, 120, 70, 70)],
    # 3: the hordes come out of the eastern woods
    sky_and_ground("#c07050", "#4a5a2a") + [img("Woods", "map_land6", 0, 40, 1400, 200, keep=False)]
    + row("Raider", "enemy_melee", -560, -40, 110, 9, 120, dy=-30) + row("Shooter", "enemy_shooter", -500, -130, 120, 7, 100, dy=20)
    + [img("Overlord", "enemy_boss_overlord", -80, 40, 260, 260), img("Banner", "flag_enemy", -300, 60, 90, 90)],
    # 4: city after city falls
    sky_and_ground("#5a1c1c", "#3a2a20") + [img("Ruin1", "building_ruins", -330, -70, 260, 260), img("Ruin2", "building_ruins", 260, -90, 220, 220),
                                            img("Tower", "enemy_archertower", 0, -60, 120, 240), img("Fire1", "fx_explosion", -300, 20, 200, 200),
                                            img("Fire2", "fx_explosion", 280, 0, 170, 170), img("Fire3", "fx_explosion_2", 20, 150, 150, 150),
                                            img("Banner", "flag_enemy", 0, 110, 80, 80)],
    # 5: the old king sends his last knights to the gate
    sky_and_ground("#8a9ab8", "#4f7a3a") + castle(360, -80) + [img("King", "hero_melee", 360, 140, 130, 130)]
    + row("Knight", "unit_knight", -520, -120, 140, 5, 140, dy=-20),
    # 6: the army at the gate
    sky_and_ground("#6a5a60", "#4a5a3a") + castle(420, -80, gate="castle_gate_ruin", wall="wall_ruin")
    + row("Horde", "enemy_melee_heavy", -620, -60, 110, 8, 130, dy=-40) + row("Rider", "enemy_melee_rider", -560, -150, 130, 6, 120)
    + [img("Blast", "fx_explosion", 300, -60, 220, 220)],
    # 7: the advisor hands the crown to the new lord
    sky_and_ground("#3c3848", "#5a3a2a", horizon=-180) + [block("Carpet", "#8a2a2a", 0, -280, 360, 240),
                                                          img("Advisor", "tutor_advisor", -300, -60, 360, 360),
                                                          img("Lord", "hero_melee", 300, -60, 340, 340), img("Crown", "icon_gold", 0, 120, 120, 120)],
    # 8: soldiers, archers and healers
    sky_and_ground("#9ac8e8", "#5c8a3c") + [img("Militia", "unit_militia", -500, -120, 170, 170), img("Archer", "unit_archer", -300, -140, 170, 170),
                                            img("Healer", "unit_healer", -100, -120, 170, 170), img("Lancer", "unit_lancer", 100, -140, 170, 170),
                                            img("Golem", "unit_golem", 320, -100, 230, 230), img("Lord", "hero_melee", 520, -130, 180, 180)],
    # 9: walls, catapult and barracks
    sky_and_ground("#a8c8e0", "#5c8a3c") + [img("Barracks", "building_barracks", -420, -80, 300, 300), img("Catapult", "building_catapult", -60, -150, 240, 240),
                                            img("Wall", "building_wall", 330, -60, 360, 180), img("Gate", "castle_gate_2", 330, -60, 110, 260),
                                            img("Archer", "archer_wall", 240, 70, 100, 100), img("Archer2", "archer_wall", 430, 70, 100, 100)],
    # 10: the cities on the map, taken back one by one
    [img("Land", "map_land1", 0, 0, 1400, 788, keep=False)] + [img("Town%d" % i, "map_town", x, y, 110, 110) for i, (x, y) in
                                                   enumerate([(-420, -160), (-160, -40), (120, 60), (380, 180)])]
    + [img("Own1", "flag_player", -420, -90, 60, 60), img("Own2", "flag_player", -160, 30, 60, 60),
       img("Next", "levelflag_glow_open", 120, 130, 70, 70), img("Foe", "flag_enemy", 380, 250, 60, 60)],
    # 11: whatever is won, the enemy comes to take again
    [img("Land", "map_land1", 0, 0, 1400, 788, keep=False)] + [img("Town", "map_town", 200, 40, 150, 150), img("Flag", "flag_player", 200, 140, 70, 70)]
    + row("Raider", "enemy_melee_marauder", -560, -120, 120, 5, 120, dy=40) + [img("Banner", "flag_enemy", -620, 20, 80, 80)],
    # 12: the first wave is coming
    sky_and_ground("#e0a060", "#4f7a3a") + [block("Road", "#c8b070", -100, -130, 1100, 110)] + castle(420, -60)
    + row("Wave", "enemy_melee", -620, -100, 105, 5, 120, dy=-30) + row("Guard", "unit_militia", 0, -110, 100, 3, 130, dy=20)
    + [img("Arrow1", "proj_arrow", -120, 120, 120, 30), img("Arrow2", "proj_arrow", -240, 180, 120, 30)],
]

def picture(i, children):
    return {"name": "Frame%d" % i, "active": i == 1, "components": [rect(size=PICTURE)], "children": children}

def clip():
    frames = []
    for i in range(1, len(FRAMES) + 1):
        left = i % 2 == 1
        frames.append({"picture": "Frame%d" % i, "seconds": FRAME_SECONDS,
                       "panFrom": [-40 if left else 40, -10], "panTo": [40 if left else -40, 10],
                       "zoomFrom": 1.0, "zoomTo": 1.06})
    return {"name": "intro", "frames": frames}

def scene():
    comic = "Comic"
    me = lambda component: {"ref": "", "component": component}   # references in a scene object start at that object
    band = {"name": "Band", "components": [{"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0],
                                            "anchoredPosition": [0, 0], "sizeDelta": [0, 150]},
                                           {"type": "Image", "color": [0.05, 0.05, 0.08, 0.78], "raycastTarget": False}]}
    caption = {"name": "CaptionBox", "components": [rect(pos=(0, 90), size=(10, 10))], "children": [
        {"name": "Caption", "components": [rect(size=(1160, 110)),
                                           {"type": "Text", "text": "", "fontSize": 30, "color": "#FFFFFF", "alignment": "MiddleCenter",
                                            "fontStyle": "Bold", "raycastTarget": False}]}]}
    advance = {"name": "Advance", "components": [STRETCH, {"type": "Image", "color": [0, 0, 0, 0], "raycastTarget": True},
                                                 {"type": "Button", "transition": "None",
                                                  "onClick": {"persistentCalls": [{"target": me("ComicController"), "method": "Advance"}]}}]}
    skip = {"name": "Skip", "components": [rect(pos=(-24, -20), size=(150, 54), anchor=(1, 1)),
                                           {"type": "Image", "sprite": "button_gray", "color": "#FFFFFF", "raycastTarget": True},
                                           {"type": "Button", "onClick": {"persistentCalls": [{"target": me("ComicController"), "method": "SkipVideo"}]}}],
            "children": [{"name": "Caption", "components": [STRETCH, {"type": "Text", "text": "Skip", "fontSize": 24, "color": "#FFFFFF",
                                                                      "alignment": "MiddleCenter", "fontStyle": "Bold", "raycastTarget": False},
                                                            {"type": "LocalizationText", "key": "ComicSkip"}]}]}
    hint = {"name": "Hint", "components": [rect(pos=(-20, 8), size=(520, 26), anchor=(1, 0)),
                                           {"type": "Text", "text": "Click or press Space", "fontSize": 18, "color": "#B8B0A0",
                                            "alignment": "MiddleRight", "raycastTarget": False},
                                           {"type": "LocalizationText", "key": "TutContinue"}]}
    n = len(FRAMES)
    chapters = [round(k * FRAME_SECONDS - CHAPTER_LEAD, 3) for k in range(1, n)]
    root = {"name": comic, "components": [
        {"type": "Canvas", "sortingOrder": 10},
        {"type": "DialogueTextBox", "key": "ComicText", "lineToStart": "1", "lineToBreak": "1", "talkOnStart": True,
         "listenKeys": False, "charactersPerSecond": 40, "textUIObj": {"ref": "CaptionBox/Caption"}},
        {"type": "ComicVideoPlayer", "comic": clip(), "screen": {"ref": "Screen"}, "ChapterSeconds": chapters},
        {"type": "ComicController", "maxFrames": n, "text": me("DialogueTextBox"), "player": me("ComicVideoPlayer")}],
        "children": [{"name": "Screen", "components": [STRETCH, {"type": "Image", "color": "#000000", "raycastTarget": False}],
                      "children": [picture(i + 1, f) for i, f in enumerate(FRAMES)]},
                     band, caption, advance, skip, hint]}
    camera = {"name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
              "components": [{"type": "Camera", "orthographicSize": 5}]}
    hub = {"name": "Menu_Manager", "components": [{"type": "Menu_Manager", "Loader": {"ref": "Canvas/Loader"}}],
           "children": [{"name": "Canvas", "components": [{"type": "Canvas", "sortingOrder": 100}], "children": [loader()]}]}
    return {"buildIndex": 6, "name": "Comic", "objects": [camera, hub, root]}

if __name__ == "__main__":
    write_json(SCENE, scene())
