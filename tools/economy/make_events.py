#!/usr/bin/env python3
"""Writes the boss-event and gem-bank templates of the home castle (a 1280 x 720 screen canvas):

  - "Menu/EventConfirm"   the boss-event confirmation (ConfirmEventCost): boss, title, explanation, days left,
                          reward, progress of the event, Confirm (entry gold) or Chest, Close
  - "Menu/RecoveredGems"  the panel of the gems just taken from the bank (RecoverBank), with its OK
  - "Menu/BankPanel"      the bank's heads-up block: the bank button (collect, or the bank's upgrade while empty),
                          its income and countdown, the period's progress bar and the fill "gems/capacity"
  - "Menu/BankUpgrade"   the bank's upgrade panel: one timed upgrade page of the upgradable "Bank" (capacity and
                          period lengths, now and next; prices "Bank" of tools/collection/prices.json, no card)
  - "Menu/EventButtons"   the boss-event buttons standing on the castle's field (world space, tapped through
                          their colliders); each shows itself only while its event is on

The home hub ("Menu/Hub/Home", tools/menu/make_panels.py) takes them through home_parts(). Buttons reach the hub
through HubLink (a template cannot point at the scene's hub).
Run from the repository root:  python3 tools/economy/make_events.py  (then python3 tools/menu/make_panels.py)
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "collection"))
import upgrade_pages as up  # noqa: E402  (the upgrade pages' building blocks)
sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "tutorial"))
import tutorial_steps  # noqa: E402  (the bank's tutorial step)

# The tutorial step whose arrow points at the bank button: while it is still to come, the button opens the bank's
# upgrade page (the step's tap shows that page) rather than collecting.
BANK_TUTORIAL = next(s[0] for s in tutorial_steps.STEPS if s[4].get("target") == tutorial_steps.BANK)


# the boss-event buttons: event, battle scene index, entry gold, boss picture, world position on the castle field
EVENTS = [(1, 8, 500, "enemy_boss_overlord", (-1.3, 3.62)),
          (2, 9, 800, "enemy_boss_smasher", (1.3, 3.62)),
          (3, 10, 0, "building_gate", (3.9, 3.62))]  # belongs to the attack mode: never on while that mode is off
# the boss pictures of the confirmation, by event
BOSS_PICTURES = ["enemy_boss_overlord", "enemy_boss_smasher", "building_gate"]
# the event-2 ladder's marks: the bosses of its seven stages
LADDER = ["enemy_boss_stunner", "enemy_boss_stunner", "enemy_boss_stunner", "enemy_boss_smasher",
          "enemy_boss_smasher", "enemy_boss_smasher", "enemy_boss_overlord"]

LINK = {"ref": "", "component": "HubLink"}


# The shared building blocks (tools/ui_parts.py), as the upgrade pages take them.
rect, label, button = up.rect, up.label, up.button
write = up.write_template


def image(name, sprite, r, color="#FFFFFF", raycast=False, extra=(), children=(), active=True):
    o = {"name": name, "components": [r, {"type": "Image", "sprite": sprite, "color": color, "raycastTarget": raycast}] + list(extra),
         "children": list(children)}
    if not active:
        o["active"] = False
    return o


def hub_call(op):
    return {"target": LINK, "method": "Call", "kind": "String", "stringArgument": op}


def dialog(name, size, children, extra=()):
    """A dialog over a dimmed screen that takes every tap (nothing behind it reacts), inactive until opened."""
    box = {"name": "Box", "components": [rect(size=size), {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": True}],
           "children": children}
    return {"name": name, "active": False,
            "components": [rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.6], "raycastTarget": True}, {"type": "HubLink"}] + list(extra),
            "children": [box]}


# ---- the event confirmation ---------------------------------------------------------------------------------

def progress_views():
    me = "Box/Progress"
    bar = {"name": "Bar", "components": [rect((0.5, 0.5), pos=(0, 10), size=(440, 26)), {"type": "Image", "color": "#3A2020", "raycastTarget": False},
                                          {"type": "Slider", "interactable": False, "transition": "None",
                                           "fillRect": {"ref": me + "/Event1/Bar/Fill", "component": "RectTransform"}}],
           "children": [{"name": "Fill", "components": [{"type": "RectTransform", "sizeDelta": [0, 0]}, {"type": "Image", "color": "#D03030"}]}]}
    event1 = {"name": "Event1", "components": [rect(stretch=True)], "children": [
        bar, label("Health", "0/0", None, 20, "#FFFFFF", r=rect((0.5, 0.5), pos=(0, -22), size=(440, 30)))]}
    marks = [image("Enemy%d" % (i + 1), LADDER[i], rect((0.5, 0.5), pos=(-198 + i * 66, 0), size=(56, 56)), color=[0.5, 0.5, 0.5, 1])
             for i in range(7)]
    event2 = {"name": "Event2", "active": False, "components": [rect(stretch=True)], "children": marks}
    event3 = {"name": "Event3", "active": False, "components": [rect(stretch=True)], "children": [
        label("Text", "0/0", None, 24, "#FFFFFF", r=rect((0.5, 0.5), pos=(0, 0), size=(440, 36)))]}
    return {"name": "Progress", "components": [rect((0.5, 0), pos=(0, 150), size=(520, 70)), {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": False}],
            "children": [event1, event2, event3]}


def reward_row():
    items = [("Gold", "icon_gold", "#F2C230"), ("Gems", "icon_gem", "#7FD8FF"), ("Coins", "icon_salesman", "#D7B8FF")]
    children = [label("Caption", "Reward", "EventRewardCaption", 20, "#F2D27A", r=rect((0, 0.5), pos=(0, 0), size=(110, 40), pivot=(0, 0.5)), align="MiddleLeft")]
    for i, (name, icon, color) in enumerate(items):
        x = 120 + i * 150
        children.append(image(name + "Icon", icon, rect((0, 0.5), pos=(x, 0), size=(38, 38), pivot=(0, 0.5))))
        children.append(label(name, "0", None, 24, color, r=rect((0, 0.5), pos=(x + 44, 0), size=(100, 40), pivot=(0, 0.5)), align="MiddleLeft"))
    return {"name": "Reward", "components": [rect((0.5, 0), pos=(0, 236), size=(580, 44))], "children": children}


def event_confirm():
    me = {"ref": "", "component": "ConfirmEventCost"}
    body = [
        label("Title", "Boss event", "TitleEventBoss1", 34, "#F2D27A", r=rect((0.5, 1), pos=(0, -20), size=(700, 52))),
        label("Remaining", "", None, 20, "#FFB060", r=rect((0.5, 1), pos=(0, -70), size=(700, 30))),
        image("Boss", BOSS_PICTURES[0], rect((0, 1), pos=(40, -110), size=(170, 170), pivot=(0, 1)), extra=[]),
        label("Expl", "", "ExplEventBoss1", 20, "#E8E8E8", r=rect((0, 1), pos=(230, -110), size=(480, 170), pivot=(0, 1)), align="UpperLeft", bold=False),
        reward_row(),
        progress_views(),
        button("Confirm", None, None, [{"target": me, "method": "PayCost"}], rect((0.5, 0), pos=(-130, 34), size=(240, 70)), "button_green",
               children=[image("Gold", "icon_gold", rect((0, 0.5), pos=(18, 0), size=(40, 40), pivot=(0, 0.5))),
                         label("Cost", "0", None, 28, "#FFFFFF", r=rect((0, 0.5), pos=(66, 0), size=(160, 50), pivot=(0, 0.5)), align="MiddleLeft")]),
        button("Chest", "Chest", "PanelChest", [{"target": me, "method": "OpenChestEvent3"}], rect((0.5, 0), pos=(-130, 34), size=(240, 70)), "button_gold"),
        button("Close", "Close", "MenuClose", [{"target": me, "method": "Close"}], rect((0.5, 0), pos=(140, 34), size=(200, 70)), "button_gray"),
    ]
    body[7]["active"] = False
    comp = {"type": "ConfirmEventCost",
            "costText": {"ref": "Box/Confirm/Cost", "component": "Text"}, "costImg": {"ref": "Box/Confirm/Gold", "component": "Image"},
            "costImgs": ["icon_gold"],
            "Title": {"ref": "Box/Title", "component": "LocalizationText"}, "Expl": {"ref": "Box/Expl", "component": "LocalizationText"},
            "EventBoss": {"ref": "Box/Boss"}, "EventBossesImg": BOSS_PICTURES,
            "EventRemaining": {"ref": "Box/Remaining", "component": "Text"},
            "Rewards": [{"ref": "Box/Reward/" + n, "component": "Text"} for n in ("Gold", "Gems", "Coins")],
            "Progresses": [{"ref": "Box/Progress/Event%d" % i} for i in (1, 2, 3)],
            "Confirm": {"ref": "Box/Confirm", "component": "Button"}, "Chest": {"ref": "Box/Chest", "component": "Button"}}
    return dialog("EventConfirm", (760, 560), body, extra=[comp])


# ---- the bank -----------------------------------------------------------------------------------------------

def recovered_gems():
    body = [
        label("Title", "Gems collected", "BankCollectedTitle", 32, "#F2D27A", r=rect((0.5, 1), pos=(0, -22), size=(480, 50))),
        image("Gem", "icon_gem", rect((0.5, 0.5), pos=(-70, 14), size=(72, 72))),
        label("Amount", "0", None, 48, "#7FD8FF", r=rect((0.5, 0.5), pos=(40, 14), size=(160, 72)), align="MiddleLeft"),
        button("Ok", "OK", "BankCollectedOk", [hub_call("HideRecoveredGems")], rect((0.5, 0), pos=(0, 28), size=(200, 64)), "button_green"),
    ]
    return dialog("RecoveredGems", (520, 300), body, extra=[{"type": "RecoverBank", "rewardText": {"ref": "Box/Amount", "component": "Text"}}])


def bank_panel():
    """Top left, under the castle's title: clear of the wallet bar, the field's lanes and the battle's heads-up."""
    gem_button = {"name": "Button", "components": [
        rect((0, 0.5), pos=(8, 0), size=(84, 84), pivot=(0, 0.5)),
        {"type": "Image", "sprite": "button_blue", "color": "#FFFFFF", "raycastTarget": True},
        {"type": "Button", "onClick": {"persistentCalls": []}},
        {"type": "BankAlertControl", "Glow": {"ref": "Button/Glow"}, "Background": ["icon_buy", "icon_gem"],
         "Icon": {"ref": "Button/Icon", "component": "Image"}, "GemText": {"ref": "Button/Gems", "component": "Text"},
         "availableTutorial": BANK_TUTORIAL},
        {"type": "BlockBankSlider", "levelBlock": BANK_LEVEL, "lockedLook": {"ref": "Locked"},
         "lockedText": {"ref": "Locked/Text", "component": "Text"}},
        # its pulse every 10 s; the level-map progress that could hide it is never below 0
        {"type": "Animator", "controllerName": "Interface/BankButton"}, {"type": "BankButton", "startBankLevel": -1}],
        "children": [
            image("Glow", "fx_dot", rect((0.5, 0.5), pos=(0, 0), size=(120, 120)), color="#7FD8FF", active=False),
            image("Icon", "icon_gem", rect((0.5, 0.5), pos=(0, 8), size=(52, 52))),
            label("Gems", "0", None, 20, "#FFFFFF", r=rect((0.5, 0), pos=(0, 4), size=(80, 24)))]}
    fill_ref = {"ref": "Period/Fill", "component": "Image"}
    period = {"name": "Period", "components": [
        rect((0, 1), pos=(104, -54), size=(150, 14), pivot=(0, 1)), {"type": "Image", "color": "#24303A", "raycastTarget": False},
        {"type": "Slider", "interactable": False, "transition": "None", "maxValue": 100,
         "fillRect": {"ref": "Period/Fill", "component": "RectTransform"}},
        {"type": "sliderFillStars", "slideFill": fill_ref, "selfOb": {"ref": "Period", "component": "Slider"}}],
        "children": [{"name": "Fill", "components": [{"type": "RectTransform", "sizeDelta": [0, 0]}, {"type": "Image", "color": "#000000"}]}]}
    return {"name": "BankPanel", "components": [rect((0, 1), pos=(16, -66), size=(270, 96), pivot=(0, 1)),
                                                {"type": "Image", "sprite": "panel", "color": [1, 1, 1, 0.92], "raycastTarget": False}],
            "children": [
                gem_button,
                label("Title", "Gem bank", "BankTitle", 18, "#F2D27A", r=rect((0, 1), pos=(104, -4), size=(160, 24), pivot=(0, 1)), align="MiddleLeft"),
                {"name": "Income", "components": [rect((0, 1), pos=(104, -28), size=(160, 22), pivot=(0, 1)),
                                                  {"type": "Text", "text": "+0", "fontSize": 18, "color": "#7FD8FF", "alignment": "MiddleLeft",
                                                   "fontStyle": "Bold", "raycastTarget": False},
                                                  {"type": "starsValueAdd", "ShowTime": True}]},
                period,
                {"name": "Fill", "components": [rect((0, 1), pos=(104, -70), size=(150, 22), pivot=(0, 1)),
                                                {"type": "Text", "text": "0/0", "fontSize": 18, "color": "#FFFFFF", "alignment": "MiddleLeft",
                                                 "fontStyle": "Bold", "raycastTarget": False},
                                                {"type": "GemsBank"}]},
                locked_look()]}


BANK_LEVEL = 11  # the home-castle level that unlocks the bank


def locked_look():
    """Drawn over the whole block while the bank is locked: a lock and the level that opens it, nothing that looks live
    (it takes the taps, so the locked button is not pressed either)."""
    return {"name": "Locked", "active": False, "components": [
        rect(stretch=True), {"type": "Image", "sprite": "panel", "color": "#5A5A5A", "raycastTarget": True}],
        "children": [image("Lock", "icon_lock", rect((0, 0.5), pos=(22, 0), size=(56, 56), pivot=(0, 0.5)), color="#D8D8D8"),
                     label("Title", "Gem bank", "BankTitle", 18, "#C8C8C8", r=rect((0, 1), pos=(104, -10), size=(160, 24), pivot=(0, 1)), align="MiddleLeft"),
                     # clear of the frame on the right (about 8 px of the 270) in both languages
                     label("Text", "Unlocks at level %d" % BANK_LEVEL, None, 15, "#E8E8E8",
                           r=rect((0, 1), pos=(96, -38), size=(164, 48), pivot=(0, 1)), align="UpperLeft", bold=False)]}


def bank_button_animator():
    """The bank button's pulse: it plays, rests 10 s (BankButton), plays again."""
    return {"defaultState": "Pulse", "parameters": [{"name": "Change", "type": "Int", "defaultValue": 1}],
            "states": [{"name": "Idle", "length": 1, "loop": True},
                       {"name": "Pulse", "length": 0.6, "loop": False, "pose": "pulse", "amplitude": 0.06,
                        "events": [{"time": 0.59, "function": "EndAnimation"}]}],
            "transitions": [{"from": "Any", "to": "Idle", "changeEquals": 0}, {"from": "Any", "to": "Pulse", "changeEquals": 1}]}


def bank_resume():
    """What the bank's advisor would have told: shown only once the tutorial was skipped (OpenBankResume); under the
    page's figures, clear of its price and upgrade button."""
    note = up.label("Resume", "Tap the bank at the top left to move its gems into yours. A full bank fills no more: collect it "
                    "often. Upgrades make it bigger and faster.", "BankResume", 19, "#BFD8E8",
                    r=up.rect((0.5, 0.5), pos=(180, -34), size=(440, 104)), align="UpperLeft", bold=False)
    note["components"].append({"type": "OpenBankResume"})
    return note


def bank_upgrade():
    costs, assets = up.price_list("Bank")
    page = up.page("Box/Page", "Bank", "Bank", "icon_gem", "", 3, costs, assets, "InstantFinish", card=False,
                   max_key="UpgradesBankMax")
    page["components"] = [up.rect((0.5, 0.5), pos=(0, 10), size=up.PAGE_SIZE)]
    box = {"name": "Box", "components": [up.rect(size=(900, 560)), {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": True}],
           "children": [
               up.label("Title", "Gem bank", "BankUpgradeTitle", 34, "#F2D27A", r=up.rect((0.5, 1), pos=(0, -20), size=(800, 50))),
               up.label("Hint", "Conquered cities fill the bank with gems, period after period.", "BankUpgradeHint", 20, "#E8E8E8",
                        r=up.rect((0.5, 1), pos=(0, -64), size=(800, 30)), bold=False),
               page, bank_resume(),
               up.button("Close", "Close", "MenuClose", [hub_call("HideUpgradeBank")], up.rect((0.5, 0), pos=(0, 24), size=(210, 60)), "button_gray")]}
    return {"name": "BankUpgrade", "active": False,
            "components": [up.rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.6], "raycastTarget": True}, {"type": "HubLink"}],
            "children": [box, up.instant_panel("InstantFinish")]}


# ---- the event buttons on the castle field ------------------------------------------------------------------

def event_button(event_id, scene, cost, picture, pos):
    children = [
        {"name": "Board", "components": [{"type": "SpriteRenderer", "sprite": "panel", "size": [2.4, 1.05], "sortingOrder": 30}]},
        {"name": "Boss", "position": [-0.78, 0.0], "components": [{"type": "SpriteRenderer", "sprite": picture, "size": [0.8, 0.8], "sortingOrder": 31}]},
        {"name": "Caption", "position": [0.38, 0.2], "components": [
            {"type": "TextMesh", "text": "BOSS EVENT", "fontSize": 0.2, "bold": True, "color": "#F2D27A", "sortingOrder": 32}]},
    ]
    me = "Event%d/" % event_id  # references start at the template's root
    # the calls over the board (EventBossBtn, played by the board's animation)
    children.append({"name": "TextPos", "position": [0.0, -0.8]})  # under the board: the wallet bar covers the space above
    calls = [{"type": "Animator", "controllerName": "Interface/EventButton"},
             {"type": "EventBossBtn", "EventID": event_id, "TextEventPos": {"ref": me + "TextPos", "component": "Transform"}}]
    comp = {"type": "EventBtn", "EventID": event_id, "SceneID": scene, "Cost": cost,
            "Caption": {"ref": me + "Caption", "component": "TextMesh"}, "CaptionKey": "EventButton%d" % event_id}
    if event_id == 3:
        comp["Detail"] = {"ref": me + "Ladder", "component": "TextMesh"}
        comp["DetailKey"] = "Event3ProgressText"
        children.append({"name": "Ladder", "position": [0.38, -0.2], "components": [
            {"type": "TextMesh", "text": "CASTLES", "fontSize": 0.16, "bold": True, "color": "#E8E8E8", "sortingOrder": 32}]})
    elif event_id == 1:
        # the boss's health left; the fill's parent "slider" sits at the bar's left end, so its x scale shortens it from the right
        children.append({"name": "HealBar", "position": [0.38, -0.2], "components": [
            {"type": "SpriteRenderer", "sprite": "bar_frame", "size": [1.3, 0.2], "sortingOrder": 32}],
            "children": [{"name": "slider", "position": [-0.6, 0], "children": [
                {"name": "Fill", "position": [0.6, 0], "components": [
                    {"type": "SpriteRenderer", "sprite": "bar_fill", "size": [1.2, 0.12], "color": "#D03030", "sortingOrder": 33}]}]}]})
        comp["HealBar"] = {"ref": me + "HealBar"}
    else:
        children.append({"name": "Ladder", "position": [0.38, -0.2], "components": [
            {"type": "TextMesh", "text": "7 BOSSES", "fontSize": 0.16, "bold": True, "color": "#E8E8E8", "sortingOrder": 32}]})
        comp["Detail"] = {"ref": me + "Ladder", "component": "TextMesh"}
        comp["DetailKey"] = "EventButtonLadder"
    return {"name": "Event%d" % event_id, "position": list(pos), "comment": "boss event %d: shown while the event is on" % event_id,
            "components": [{"type": "BoxCollider2D", "size": [2.4, 1.05], "isTrigger": True}, comp] + calls, "children": children}


# the calls over each event's board, by template name (EventBossBtn picks them by event and by its progress)
EVENT_CALLS = {"Event1TextEffect1": ("BOSS!", "#FF6A4A"), "Event1TextEffect2": ("FIGHT!", "#FFD24A"),
               "Event2TextEffect1": ("7 BOSSES!", "#FFD24A"),
               "Event3TextEffect1": ("CASTLES!", "#FFFFFF"), "Event3TextEffect2": ("CHEST!", "#FFD24A")}


def event_call(text, color):
    """A call over a board (world space, drawn over the field)."""
    return {"name": "EventText", "components": [{"type": "TextMesh", "text": text, "fontSize": 0.36, "bold": True, "color": color, "sortingOrder": 60}]}


def board_animator():
    """Two calls a loop: the first at once, the second a second later (each lasts a second)."""
    return {"defaultState": "Calls", "parameters": [],
            "states": [{"name": "Calls", "length": 2, "loop": True,
                        "events": [{"time": 0.05, "function": "ShowText1"}, {"time": 1.05, "function": "ShowText2"}]}],
            "transitions": []}


def event_buttons():
    return {"name": "EventButtons", "comment": "the boss-event buttons of the home castle's field",
            "children": [event_button(*e) for e in EVENTS]}


# ---- what the home hub takes ---------------------------------------------------------------------------------

def home_parts():
    """(canvas children drawn under the panels, canvas children drawn over the rest, hub fields, hub root children)."""
    under = [{"name": "BankPanel", "template": "Menu/BankPanel"}]
    over = [{"name": "EventConfirm", "template": "Menu/EventConfirm"}, {"name": "RecoveredGems", "template": "Menu/RecoveredGems"},
            {"name": "BankUpgrade", "template": "Menu/BankUpgrade"}]
    fields = {"PanelBank": "BankPanel", "eventConfirmPanel": "EventConfirm", "panelRecoveredGems": "RecoveredGems",
              "upgradepanelBank": "BankUpgrade"}
    root = [{"name": "EventButtons", "template": "Menu/EventButtons"}]
    return under, over, fields, root


def main():
    write("Menu/EventConfirm", event_confirm())
    write("Menu/RecoveredGems", recovered_gems())
    write("Menu/BankPanel", bank_panel())
    up.write_animator("Interface/BankButton", bank_button_animator())
    write("Menu/BankUpgrade", bank_upgrade())
    write("Menu/EventButtons", event_buttons())
    for name, (text, color) in EVENT_CALLS.items():
        write("SpecialBattleEvents/" + name, event_call(text, color))
    up.write_animator("Interface/EventButton", board_animator())


if __name__ == "__main__":
    main()
