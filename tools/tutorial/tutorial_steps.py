"""The tutorial steps of each scene's menu hub, as one table, and the builder that puts them under the hub.

tools/menu/make_panels.py calls `add(hub_object, hub_name)` for every "Menu/Hub/<Name>" it writes, so the steps live as
direct children of the hub object (tagged "Tutorial", hidden), each with its own canvas drawn over the scene's.
Texts are in tools/loc/tutorial.json ("TutStep<index>" for a hint, "TutTalk<index>" for a tutor's lines).

Kinds:
  tutor  - the advisor types his lines over a dimmed screen (every tap goes to him); a click, Space or Enter moves on,
           Escape ends the talk. An in-battle tutor holds the home castle's first battle until he has left.
  button - a hint box (`box`: anchor and place, `size`) and an arrow over a control found by name; tapping it ends the step; `block` names controls
           made untappable (buttons) or hidden (others) meanwhile.
Conditions (type, N, S) are the tutorial service's; `auto` lets a search open the step, otherwise it opens only
when chained from index - 1 (or when a panel of the hub offers it: `field`).
"""

# The home castle's controls other than the start button.
HOME_CONTROLS = ["Map", "Shop", "Options", "Castle", "Units", "Towers", "Deck", "Missions"]
def OTHERS(target):
    """Every home-castle control but `target`, with the start button."""
    return [c for c in HOME_CONTROLS if c != target] + ["StartSpawn"]

GATE_BUY = "Menu_Manager/Canvas/PanelUpgradeCastle/Container/Gate/Buy"

# index, hub, kind, (type, N, S), options
STEPS = [
    # the first session: the greeting, the first battle, the first card
    (1, "Home", "tutor", (0, 0, "0"), dict(auto=True, lines=3)),
    (2, "Home", "button", (0, 0, "0"), dict(target="StartSpawn", block=HOME_CONTROLS, box=("bottom-right", -230, 130))),
    (3, "Home", "tutor", (0, 0, "0"), dict(auto=True, battle=True, lines=3)),
    (4, "Home", "button", (0, 0, "0"), dict(battle=True, delay=1, target="CardMilitiaUnit(Clone)", block=["Pause"],
                                            box=("bottom", 0, 190))),
    # after the first win: the castle's gate
    (5, "Home", "tutor", (0, 2, "0"), dict(auto=True, lines=2)),
    (6, "Home", "button", (0, 2, "0"), dict(target="Castle", block=HOME_CONTROLS[:3] + ["StartSpawn"] + HOME_CONTROLS[4:],
                                            box=("bottom", -392, 170))),
    (7, "Home", "button", (0, 2, "0"), dict(target=GATE_BUY, box=("top", -430, -6), size=(340, 70))),
    # the map and the first conquest
    (8, "Home", "tutor", (0, 3, "0"), dict(auto=True, lines=2)),
    (9, "Home", "button", (0, 3, "0"), dict(target="Map", block=OTHERS("Map"),
                                            box=("bottom", -196, 170))),
    (10, "WorldMap", "button", (1, 1, "1-1"), dict(auto=True, target="Worlds/World1", box=("bottom", 0, 120))),
    (11, "CityMap", "button", (1, 1, "1-1"), dict(auto=True, target="City1", box=("bottom", 0, 120))),
    (12, "Battle", "tutor", (1, 1, "1-1"), dict(auto=True, lines=2)),
    (13, "Battle", "button", (1, 1, "1-1"), dict(target="StartSpawn", block=["Pause"], box=("bottom-right", -230, 130))),
    # the first city taken: its reward, the shop's boosters
    (14, "Home", "tutor", (13, 1, "1-1"), dict(auto=True, lines=2)),
    (15, "Home", "button", (13, 1, "1-1"), dict(target="Missions", block=OTHERS("Missions"),
                                               box=("bottom", 196, 170))),
    # boss events and the salesman: offered by the hub's panels
    (16, "Home", "tutor", (12, 1, "0"), dict(lines=2, field=("eventTuts", 0))),
    (17, "Home", "tutor", (12, 1, "1"), dict(lines=2, field=("eventTuts", 1))),
    (18, "Home", "tutor", (12, 1, "2"), dict(lines=2, field=("eventTuts", 2))),
    (19, "Home", "tutor", (12, 1, "3"), dict(lines=2, field=("salesmanTuts", 0))),
    (20, "Home", "tutor", (12, 0, "3"), dict(lines=1, field=("salesmanTuts", 1), erase=False)),
    # cities lost and retaken, invasions, the bank
    (21, "Home", "tutor", (7, 0, "0"), dict(auto=True, lines=2)),
    (22, "Home", "button", (7, 0, "0"), dict(target="Map", block=OTHERS("Map"),
                                            box=("bottom", -196, 170))),
    (23, "Home", "tutor", (8, 0, "0"), dict(auto=True, lines=1)),
    (24, "Home", "tutor", (13, 1, "1-2"), dict(auto=True, lines=2)),
    (25, "Home", "tutor", (13, 1, "1-3"), dict(auto=True, lines=2)),
]

HIGHEST = max(s[0] for s in STEPS)

# ---- building blocks (the same forms as tools/menu/make_panels.py) ---------------------------------------------

def rect(anchor=(0.5, 0.5), pivot=None, pos=(0, 0), size=(100, 40), stretch=False):
    if stretch:
        return {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}
    return {"type": "RectTransform", "anchorMin": list(anchor), "anchorMax": list(anchor),
            "pivot": list(pivot or anchor), "anchoredPosition": list(pos), "sizeDelta": list(size)}

def label(name, text, key, size, color, align="MiddleCenter", r=None, bold=True):
    comps = [r or rect(stretch=True),
             {"type": "Text", "text": text, "fontSize": size, "color": color, "alignment": align,
              "fontStyle": "Bold" if bold else "Normal", "raycastTarget": False}]
    if key:
        comps.append({"type": "LocalizationText", "key": key})
    return {"name": name, "components": comps}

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
    return c

def button_step(index, cond, opts):
    where, x, y = opts["box"]
    anchor = ANCHORS[where]
    comp = {"type": "TutorialBtnSearch", **common(index, cond, opts),
            "triggerEventSearch": [opts["target"]], "blockedElementsSearch": opts.get("block", [])}
    me = "Tut%d" % index
    box = {"name": "Box", "components": [rect(anchor, pos=(x, y), size=opts.get("size", (430, 96))),
                                         {"type": "Image", "sprite": "panel_light", "color": "#FFFFFF", "raycastTarget": False}],
           "children": [label("Text", "", "TutStep%d" % index, 22, "#3A2A10", r=rect(stretch=True))]}
    box["children"][0]["components"][0] = {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-28, -16]}
    hand = {"name": "Hand", "components": [rect(size=(64, 64)),
                                           {"type": "Image", "sprite": "tutor_pointer", "color": "#FFFFFF", "raycastTarget": False},
                                           {"type": "TutorialHand", "targetName": opts["target"],
                                            "arrow": {"ref": me + "/Hand", "component": "Image"}}]}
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
    index, _, kind, cond, opts = step
    return (tutor_step if kind == "tutor" else button_step)(index, cond, opts)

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
    return hub_object
