"""The boss-event battles' own widgets, added to the UI of "Level/Level104" and "Level/Level105" by
tools/levels/make_levels.py: the boss's health (EventBossHealth, under the clock), the seven stage marks and
the victory line of event 2's reward panel (PanelEventReward) and the stage marks of its defeat panel
(PanelEventDefeat). Writes nothing itself."""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
import ui_parts  # noqa: E402
from ui_parts import rect  # noqa: E402

# the avatars of the health widget: event 1's boss, then event 2's stage bosses (by wins this month)
AVATARS = ["enemy_boss_overlord", "enemy_boss_stunner", "enemy_boss_stunner", "enemy_boss_stunner", "enemy_boss_smasher",
           "enemy_boss_smasher", "enemy_boss_smasher", "enemy_boss_overlord", "enemy_boss_overlord"]
STAGES = 7


def text(value, size, color=ui_parts.WHITE, key=None):
    """The components of a bold centred text and, with `key`, its text key."""
    return [ui_parts.text(value, size, color)] + ([ui_parts.loc(key)] if key else [])


def boss_health(event_id):
    me = "UI/BossHealth"
    return {"name": "BossHealth", "comment": "the boss's health: left/full, every 0.1 s",
            "components": [rect((1, 1), pos=(-24, -72), size=(380, 56)), {"type": "Image", "sprite": "panel", "color": [1, 1, 1, 0.9], "raycastTarget": False},
                           {"type": "EventBossHealth", "EventID": event_id,
                            "HealBar": {"ref": me + "/Bar", "component": "Slider"}, "HealthText": {"ref": me + "/Text", "component": "Text"},
                            "BossesAvatars": AVATARS[:1] if event_id == 1 else AVATARS[1:],
                            "Avatar": {"ref": me + "/Avatar", "component": "Image"}}],
            "children": [
                {"name": "Avatar", "components": [rect((0, 0.5), pos=(8, 0), size=(48, 48), pivot=(0, 0.5)),
                                                  {"type": "Image", "sprite": AVATARS[0], "color": "#FFFFFF", "raycastTarget": False}]},
                {"name": "Bar", "components": [rect((0, 0.5), pos=(66, 8), size=(300, 18), pivot=(0, 0.5)), {"type": "Image", "color": "#3A2020", "raycastTarget": False},
                                               {"type": "Slider", "interactable": False, "transition": "None",
                                                "fillRect": {"ref": me + "/Bar/Fill", "component": "RectTransform"}}],
                 "children": [{"name": "Fill", "components": [{"type": "RectTransform", "sizeDelta": [0, 0]}, {"type": "Image", "color": "#D03030"}]}]},
                {"name": "Text", "components": [rect((0, 0.5), pos=(66, -14), size=(300, 22), pivot=(0, 0.5))] + text("0/0", 16)}]}


def boss_warning():
    """The warning that the boss comes, shown once when the battle starts (its start button calls it)."""
    return {"name": "panel_boss_warning", "active": False, "comment": "shown for LifeTime seconds, once",
            "components": [rect((0.5, 0.5), pos=(0, 120), size=(520, 64)), {"type": "Image", "sprite": "panel_white", "color": "#5A1010FF", "raycastTarget": False},
                           {"type": "CanvasGroup", "alpha": 0}, {"type": "UIFader", "time": 0.3}, {"type": "BossWarning", "LifeTime": 3}],
            "children": [{"name": "Text", "components": [{"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}]
                          + text("THE BOSS IS COMING!", 30, key="HudBossWarning")}]}


def marks(y, size=40):
    return {"name": "Stages", "components": [rect((0.5, 1), pos=(0, y), size=(STAGES * (size + 8), size))],
            "children": [{"name": "Stage%d" % (i + 1), "components": [
                rect((0, 0.5), pos=(i * (size + 8), 0), size=(size, size), pivot=(0, 0.5)),
                {"type": "Image", "sprite": AVATARS[i + 1], "color": [0.5, 0.5, 0.5, 1], "raycastTarget": False}]} for i in range(STAGES)]}


def dress_reward_panel(panel, event_id):
    """Event 2: the victory line, the seven marks and the choice of the way on (wins 1-6) or the chest (the seventh)."""
    comp = [c for c in panel["components"] if c["type"] == "PanelEventReward"][0]
    if event_id != 2:
        return
    me = "UI/" + panel["name"]
    panel["children"].append({"name": "Victory", "components": [rect((0.5, 1), pos=(0, -78), size=(480, 30))] + text("", 20, "#F2D27A")})
    panel["children"].append(marks(-116))
    for b in panel["children"]:
        if b["name"] in ("Continue", "Chest"):
            [c for c in b["components"] if c["type"] == "RectTransform"][0]["anchoredPosition"][0] = 0  # one of the two shows
    comp.update({"LevelsAr": [{"ref": me + "/Stages/Stage%d" % (i + 1)} for i in range(STAGES)],
                 "NormalBtn": {"ref": me + "/Continue"}, "RewardBtn": {"ref": me + "/Chest"},
                 "Background": {"ref": me}, "BackgroundImgs": ["panel_white", "panel_white"],
                 "TextVictory": {"ref": me + "/Victory", "component": "Text"}})


def dress_defeat_panel(panel, event_id):
    """Event 2: the marks of the bosses beaten this month."""
    if event_id != 2:
        return
    me = "UI/" + panel["name"]
    panel["children"].append(marks(-122))  # under the tip
    panel["components"].append({"type": "PanelEventDefeat", "LevelsAr": [{"ref": me + "/Stages/Stage%d" % (i + 1)} for i in range(STAGES)]})
