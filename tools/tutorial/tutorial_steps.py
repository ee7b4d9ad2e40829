"""The tutorial steps of each scene's menu hub, as one table, and the builder that puts them under the hub.

tools/menu/make_panels.py calls `add(hub_object, hub_name)` for every "Menu/Hub/<Name>" it writes, so the steps live as
direct children of the hub object (tagged "Tutorial", hidden), each with its own canvas drawn over the scene's.
Texts are in tools/loc/tutorial.json ("TutStep<index>" for a hint, "TutTalk<index>" for a tutor's lines).

Kinds:
  tutor  - the advisor types his lines over a dimmed screen (every tap goes to him); a click, Space or Enter moves on,
           Escape ends the talk. An in-battle tutor holds the home castle's first battle until he has left.
  button - a hint box (`box`: anchor and place, `size`; without `box` it follows the arrow) and an arrow over a control found by name (`target`, or `point`
           when the arrow shows another one); tapping `target` (or one of `triggers`) ends the step; `block` names
           controls made untappable (buttons) or hidden (others) meanwhile. While the arrow's control is not on screen
           the arrow shows the way to it: the first of `arrow` that is (a panel to close, the button that opens the
           screen); with none of them the hint hides. `drag` makes the arrow glide from its control to that one; a
           drop area as `target` ends the step at a drop.
           A step on controls of the hub's own layout takes them by reference instead of by name (`by_reference`):
           the event confirmation's answers, either of which ends it, and the gate's buy button, whose own click ends
           its step (the call is added to the button's click list).
Conditions (type, N, S) are the tutorial service's; `auto` lets a search open the step, otherwise it opens only
when chained from index - 1 (or when a panel of the hub offers it: `field`); `only_action` keeps a step from being
chained (one that a search or a panel opens).
"""
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
import skip_tutorial  # noqa: E402  the skip button on the advisors' talk box
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from ui_parts import label, rect  # noqa: E402

# The hubs that hold the skip's confirmation: their advisors offer the skip on their talk box.
SKIP_HUBS = {"Home"}

# The home castle's menu row (full paths: the deck screen and the missions panel bear the names of their buttons,
# and a blocked object without a button is hidden) and its controls other than the start button.
ROW = "Level100(Clone)/UI/MenuRow/"
START = "Level100(Clone)/UI/StartSpawn"
MAP, CASTLE, DECK_BUTTON, MISSIONS = ROW + "Map", ROW + "Castle", ROW + "Deck", ROW + "Missions"
HOME_CONTROLS = [ROW + c for c in ("Map", "Shop", "Options", "Castle", "Units", "Towers", "Deck", "Missions")]
def OTHERS(target):
    """Every home-castle control but `target` (all of them for None), with the start button."""
    return [c for c in HOME_CONTROLS if c != target] + [START]

CANVAS = "Menu_Manager/Canvas/"
GATE_BUY = CANVAS + "PanelUpgradeCastle/Container/Gate/Buy"
CLAIM = CANVAS + "Missions/Window/Content/Content: Core/Info/Claim"
CHEST_CLOSE, CHEST = CANVAS + "Chest/Box/Close", CANVAS + "Chest/Box/Graphic/Icon"
MISSIONS_CLOSE = CANVAS + "Missions/Window/Close"
DECK = CANVAS + "Deck/"
DECK_CLOSE, DECK_ALBUM, DECK_HEROES = DECK + "Close", DECK + "Album", DECK + "Heroes"
FIRST_CARD = DECK + "Content: Attack/Grid/Viewport/Content/Cell0"
SLOTS = [DECK + "Content: Attack/Slots/Slot%d" % i for i in range(1, 7)]
ALBUM = CANVAS + "Album/Window/"
BOOSTER_CLOSE = CANVAS + "BoosterOpen/Window/Close"
BOARDS = ["Menu_Manager/EventButtons/Event%d" % i for i in (1, 2, 3)]
EVENT_CONFIRM, EVENT_CLOSE = CANVAS + "EventConfirm/Box/Confirm", CANVAS + "EventConfirm/Box/Close"
BANK = CANVAS + "BankPanel/Button"
# The deck screen's controls that lead away from a step on it (its X ends the step instead).
DECK_OTHERS = [DECK_HEROES, "Tab: Defense"]

def event_steps(first, event):
    """A boss event's board on the castle field (while its tutorial is due), its advisor, then its confirmation.
    The board steps open only from a search, so the previous event's steps never chain into them."""
    n = event - 1
    board = [] if event == 3 else [
        (first, "Home", "button", (12, 2, str(n)), dict(auto=True, only_action=True, target=BOARDS[n]))]
    first += len(board)
    return board + [
        (first, "Home", "tutor", (12, 1, str(n)), dict(lines=2, only_action=not board, field=("eventTuts", n))),
        (first + 1, "Home", "button", (0, 0, "0"), dict(target=EVENT_CONFIRM, triggers=[EVENT_CLOSE],
                                                        box=("bottom", 0, 4), size=(600, 76))),
    ]

# index, hub, kind, (type, N, S), options
STEPS = [
    # the first session: the greeting, the first battle, the first card
    (1, "Home", "tutor", (0, 0, "0"), dict(auto=True, lines=3)),
    (2, "Home", "button", (0, 0, "0"), dict(target=START, block=HOME_CONTROLS, box=("bottom-right", -230, 130))),
    (3, "Home", "tutor", (0, 0, "0"), dict(auto=True, battle=True, lines=3)),
    (4, "Home", "button", (0, 0, "0"), dict(battle=True, delay=1, target="CardMilitiaUnit(Clone)", block=["Pause"],
                                            box=("bottom", 0, 190))),
    # after the first win: the castle's gate
    (5, "Home", "tutor", (0, 2, "0"), dict(auto=True, lines=2)),
    (6, "Home", "button", (0, 2, "0"), dict(target=CASTLE, block=OTHERS(CASTLE),
                                            box=("bottom", -392, 170))),
    (7, "Home", "button", (0, 2, "0"), dict(target=GATE_BUY, box=("top", -430, -6), size=(340, 70))),
    # the map and the first conquest
    (8, "Home", "tutor", (0, 3, "0"), dict(auto=True, lines=2)),
    (9, "Home", "button", (0, 3, "0"), dict(target=MAP, block=OTHERS(MAP),
                                            box=("bottom", -196, 170))),
    (10, "WorldMap", "button", (1, 1, "1-1"), dict(auto=True, target="Worlds/World1", box=("bottom", 0, 120))),
    (11, "CityMap", "button", (1, 1, "1-1"), dict(auto=True, target="City1", box=("bottom", 0, 120))),
    (12, "Battle", "tutor", (1, 1, "1-1"), dict(auto=True, lines=2)),
    (13, "Battle", "button", (1, 1, "1-1"), dict(target="StartSpawn", block=["Pause"], box=("bottom-right", -230, 130))),
    # the first city taken: its reward claimed in the missions (the arrow shows the way while the panel is shut)
    (14, "Home", "tutor", (13, 1, "1-1"), dict(auto=True, lines=2)),
    (15, "Home", "button", (13, 1, "1-1"), dict(target=CLAIM, arrow=[MISSIONS], block=OTHERS(MISSIONS) + ["Tab: Daily"])),
    # the chest's cards and the first booster go into the deck: the deck, its album, the booster dragged onto it,
    # a card's "use" and a slot; each step on the deck screen ends at its X as well
    (16, "Home", "button", (13, 1, "1-1"), dict(target=DECK_BUTTON, point=CHEST_CLOSE, arrow=[CHEST, MISSIONS_CLOSE, DECK_BUTTON],
                                               block=OTHERS(DECK_BUTTON), beside=True)),
    (17, "Home", "button", (13, 1, "1-1"), dict(target=DECK_ALBUM, triggers=[DECK_CLOSE], arrow=[DECK_BUTTON],
                                               block=DECK_OTHERS)),
    (18, "Home", "button", (13, 1, "1-1"), dict(target=ALBUM + "Drop", triggers=[ALBUM + "Close"], arrow=[DECK_BUTTON],
                                               point=ALBUM + "Slots/Bronze", drag=ALBUM + "Drop",
                                               block=[ALBUM + "Shop"], box=("top", 0, -4), size=(430, 64))),
    (19, "Home", "button", (13, 1, "1-1"), dict(target="ActionUse(Clone)", triggers=[DECK_CLOSE],
                                               arrow=[BOOSTER_CLOSE, ALBUM + "Close", FIRST_CARD, DECK_BUTTON],
                                               block=DECK_OTHERS + [DECK_ALBUM], beside=True)),
    (20, "Home", "button", (13, 1, "1-1"), dict(target=SLOTS[0], triggers=SLOTS[1:] + [DECK_CLOSE, "ActionCancel(Clone)"],
                                               arrow=[DECK_BUTTON], point=SLOTS[2],
                                               block=DECK_OTHERS + [DECK_ALBUM])),
    # boss events: the board on the field, the advisor (also offered by the confirmation) and the confirmation
    *event_steps(21, 1),
    *event_steps(24, 2),
    *event_steps(27, 3),
    # the salesman: offered by his panel
    (29, "Home", "tutor", (12, 1, "3"), dict(lines=2, only_action=True, field=("salesmanTuts", 0))),
    (30, "Home", "tutor", (12, 0, "3"), dict(lines=1, field=("salesmanTuts", 1), erase=False)),
    # cities lost and retaken, invasions
    (31, "Home", "tutor", (7, 0, "0"), dict(auto=True, lines=2)),
    (32, "Home", "button", (7, 0, "0"), dict(target=MAP, block=OTHERS(MAP),
                                            box=("bottom", -196, 170))),
    (33, "Home", "tutor", (8, 0, "0"), dict(auto=True, lines=1)),
    (34, "Home", "tutor", (13, 1, "1-2"), dict(auto=True, lines=2)),
    # the gem bank, once ten castle battles have opened it and a city fills it
    (35, "Home", "tutor", (0, 11, "0"), dict(auto=True, only_action=True, lines=2)),
    (36, "Home", "button", (1, 2, "1-1"), dict(target=BANK, block=OTHERS(None))),
]

HIGHEST = max(s[0] for s in STEPS)

HUB_ROOT = "Menu_Manager/"

def by_reference(opts):
    """How a button step on controls of the hub's own layout ends: "triggers" (a tap on any of its controls, set up
    when it shows), "wired" (a call on its control's click list), or None (controls looked up by name)."""
    if opts.get("target") == EVENT_CONFIRM:
        return "triggers"
    if opts.get("target") == GATE_BUY:
        return "wired"
    return None

def hub_ref(name):
    return {"ref": name[len(HUB_ROOT):]}

# ---- building blocks (tools/ui_parts.py) -----------------------------------------------------------------------------

ANCHORS = {"bottom": (0.5, 0), "bottom-right": (1, 0), "top": (0.5, 1), "centre": (0.5, 0.5)}

def step_root(index, kind_component, children, fade=0.3):
    return {"name": "Tut%d" % index, "tag": "Tutorial", "active": False, "components": [
        {"type": "Canvas", "sortingOrder": 300},
        {"type": "CanvasGroup", "alpha": 0}, {"type": "UIFader", "time": fade}, kind_component],
        "children": children}

def common(index, cond, opts):
    c = {"conditionType": cond[0], "conditionVar1": cond[1], "conditionVar2": cond[2], "index": index,
         "autoStart": bool(opts.get("auto")), "startDelay": opts.get("delay", 0), "OnBattle": bool(opts.get("battle"))}
    if opts.get("erase") is False:
        c["eraseIndex"] = False
    if opts.get("only_action"):
        c["triggeredOnlyByAction"] = True
    return c

def button_step(index, cond, opts):
    # without a place of its own, the hint follows the arrow (steps whose control moves between screens)
    where, x, y = opts.get("box", ("centre", 0, 0))
    anchor = ANCHORS[where]
    ends = by_reference(opts)
    if ends == "triggers":
        comp = {"type": "TutorialBtn", **common(index, cond, opts),
                "triggerEvent": [hub_ref(n) for n in [opts["target"]] + opts.get("triggers", [])],
                "blockedElements": [hub_ref(n) for n in opts.get("block", [])]}
    elif ends == "wired":
        comp = {"type": "TutorialPointer", **common(index, cond, opts), "triggerEvent": hub_ref(opts["target"])}
    else:
        comp = {"type": "TutorialBtnSearch", **common(index, cond, opts),
                "triggerEventSearch": [opts["target"]] + opts.get("triggers", []), "blockedElementsSearch": opts.get("block", [])}
    me = "Tut%d" % index
    box = {"name": "Box", "components": [rect(anchor, pos=(x, y), size=opts.get("size", (430, 96))),
                                         {"type": "Image", "sprite": "panel_light", "color": "#FFFFFF", "raycastTarget": False}],
           "children": [label("Text", "", "TutStep%d" % index, 22, "#3A2A10", r=rect(stretch=True))]}
    box["children"][0]["components"][0] = {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-28, -16]}
    hand = {"name": "Hand", "components": [rect(size=(64, 64)),
                                           {"type": "Image", "sprite": "tutor_pointer", "color": "#FFFFFF", "raycastTarget": False},
                                           {"type": "TutorialHand", "targetName": opts.get("point", opts["target"]),
                                            "targetNames": opts.get("arrow", []), "dragTo": opts.get("drag", ""),
                                            "arrow": {"ref": me + "/Hand", "component": "Image"}, "hint": {"ref": me + "/Box"},
                                            "hintFollows": "box" not in opts, "hintBeside": bool(opts.get("beside"))}]}
    return step_root(index, comp, [box, hand])

def tutor_step(index, cond, opts):
    me = "Tut%d" % index
    box = {"ref": me, "component": "DialogueTextBox"}
    comp = {"type": "TutorialTutor", **common(index, cond, opts), "Text": box}
    talk = {"type": "DialogueTextBox", "key": "TutTalk%d" % index, "lineToStart": "1", "lineToBreak": str(opts["lines"]),
            "textUIObj": {"ref": me + "/Speech/Says"},
            "onTalkEnded": {"persistentCalls": [{"target": {"ref": me, "component": "TutorialTutor"}, "method": "EndTalk"}]}}
    dim = {"name": "Dim", "components": [rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.55], "raycastTarget": True},
                                         {"type": "Button", "transition": "None",
                                          "onClick": {"persistentCalls": [{"target": box, "method": "Advance"}]}}]}
    figure = {"name": "Advisor", "components": [rect((0, 0), pos=(20, 10), size=(300, 300)),
                                                {"type": "Image", "sprite": "tutor_advisor", "color": "#FFFFFF", "raycastTarget": False,
                                                 "preserveAspect": True}]}
    speech = {"name": "Speech", "components": [rect((0, 0), pos=(300, 40), size=(900, 200)),
                                               {"type": "Image", "sprite": "panel_light", "color": "#FFFFFF", "raycastTarget": False}],
              "children": [
                  label("Name", "The advisor", "TutAdvisor", 22, "#8A5A2B", "MiddleLeft",
                        r=rect((0, 1), pivot=(0, 1), pos=(28, -12), size=(400, 30))),
                  {"name": "Says", "components": [{"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1],
                                                   "anchoredPosition": [0, -6], "sizeDelta": [-56, -84]},
                                                  {"type": "Text", "text": "", "fontSize": 28, "color": "#2A1E0C",
                                                   "alignment": "UpperLeft", "fontStyle": "Bold", "raycastTarget": False}]},
                  label("Next", "Click or press Space", "TutContinue", 18, "#8A7A60", "MiddleRight",
                        r=rect((1, 0), pivot=(1, 0), pos=(-24, 10), size=(400, 26)), bold=False)]}
    root = step_root(index, comp, [dim, figure, speech], fade=0.5)
    root["components"] += [talk, {"type": "Animator", "controllerName": "Interface/Tutor"}]
    return root

def build(step):
    index, hub, kind, cond, opts = step
    if kind != "tutor":
        return button_step(index, cond, opts)
    root = tutor_step(index, cond, opts)
    if hub in SKIP_HUBS:
        speech = next(c for c in root["children"] if c["name"] == "Speech")
        speech["children"].append(skip_tutorial.button())
    return root

def add(hub_object, hub_name):
    """Appends the hub's steps to its object's children and points the hub's tutorial fields at them."""
    mine = [s for s in STEPS if s[1] == hub_name]
    hub_object["children"] = [c for c in hub_object["children"] if c.get("tag") != "Tutorial"] + [build(s) for s in mine]
    comp = next(c for c in hub_object["components"] if c["type"] == "Menu_Manager")
    for s in mine:
        if "field" in s[4]:
            name, at = s[4]["field"]
            refs = comp.setdefault(name, [])
            while len(refs) <= at:
                refs.append(None)
            refs[at] = {"ref": "Tut%d" % s[0]}
        if by_reference(s[4]) == "wired":
            wire(hub_object, s[4]["target"], {"target": {"ref": "Tut%d" % s[0], "component": "TutorialPointer"}, "method": "EndTutorial"})
    return hub_object

def wire(hub_object, name, call):
    """Adds `call` (once) to the click list of the hub's control `name`."""
    o = hub_object
    for part in name[len(HUB_ROOT):].split("/"):
        o = next(c for c in o["children"] if c.get("name") == part)
    button = next(c for c in o["components"] if c["type"] == "Button")
    calls = button.setdefault("onClick", {}).setdefault("persistentCalls", [])
    if call not in calls:
        calls.append(call)
