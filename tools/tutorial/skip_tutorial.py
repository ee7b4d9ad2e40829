"""The tutorial skip of the home castle: the button on the advisor's talk box and the hub's confirmation.

tools/tutorial/tutorial_steps.py puts `button()` on the talk box of every home-castle tutor step (its
`SkipTutorialButton` removes it once the tutorial was skipped, "Lock" above 0); tools/menu/make_panels.py puts
`confirmation()` under the home hub's object and points the hub's `PanelConfirmSkipTutorial` at it. The
confirmation has its own canvas drawn over the steps' (order 300), so it shows over the advisor who opened it.
Texts: tools/loc/tutorial_skip.json.
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(__file__), ".."))
from ui_parts import image, loc, rt, stretch, text  # noqa: E402

NAME = "SkipTutorial"
FIELD = "PanelConfirmSkipTutorial"
HUB = {"ref": "", "component": "Menu_Manager"}
ORDER = 310


ONCE_ON = {"target": {"ref": NAME + "/Once"}, "method": "SetActive", "kind": "Bool", "boolArgument": True}


def call(method):
    return {"target": HUB, "method": method}


def caption(value, key, size):
    return {"name": "Caption", "components": [stretch(), text(value, size), loc(key)]}


def button(r=None):
    """In the talk box's top band, right of the advisor's name and above his lines."""
    return {"name": "Skip", "components": [
        r or rt((1, 1), pivot=(1, 1), pos=(-18, -10), size=(210, 36)), image("button_gray", raycast=True),
        {"type": "Button", "onClick": {"persistentCalls": [call("OpenSkipTutorial")]}}, {"type": "SkipTutorialButton"}],
        "children": [caption("Skip tutorial", "TutSkip", 18)]}


def answer(name, value, key, method_calls, x, sprite):
    return {"name": name, "components": [
        rt((0.5, 0), pivot=None, pos=(x, 36), size=(210, 64)), image(sprite, raycast=True),
        {"type": "Button", "onClick": {"persistentCalls": method_calls}}], "children": [caption(value, key, 24)]}


def confirmation():
    """Yes skips every step for good and wakes `Once`, whose `ShowDialog` removes the confirmation 0.1 s later (it is
    never asked again); No closes and leaves the step as it was (Escape does the same)."""
    box = {"name": "Box", "components": [rt(pos=(0, 70), size=(600, 330)), image("panel", raycast=True)], "children": [
        {"name": "Title", "components": [rt((0.5, 1), pivot=None, pos=(0, -24), size=(560, 56)), text("Skip the tutorial?", 34, "#F2D27A"),
                                         loc("TutSkipTitle")]},
        {"name": "Info", "components": [rt((0.5, 1), pivot=None, pos=(0, -100), size=(520, 96)),
                                        text("The advisor will not show you around again.", 22, "#E8E8E8", bold=False),
                                        loc("TutSkipText")]},
        answer("Yes", "Skip", "TutSkipYes", [call("SkipTutorial"), ONCE_ON], -124, "button_red"),
        answer("No", "Go on", "TutSkipNo", [call("CloseSkipTutorial")], 124, "button_green")]}
    dim = {"name": "Dim", "components": [stretch(), image(color=[0, 0, 0, 0.6], raycast=True)], "children": [box]}
    once = {"name": "Once", "active": False, "components": [{"type": "ShowDialog"}]}
    return {"name": NAME, "active": False, "components": [{"type": "Canvas", "sortingOrder": ORDER}], "children": [dim, once]}


def add(hub_object):
    """Appends the confirmation to the home hub's object and points the hub's field at it."""
    hub_object["children"] = [c for c in hub_object["children"] if c.get("name") != NAME] + [confirmation()]
    comp = next(c for c in hub_object["components"] if c["type"] == "Menu_Manager")
    comp[FIELD] = {"ref": NAME}
    return hub_object
