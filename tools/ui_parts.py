"""Building blocks of the data files the generators write: rect transforms, images, texts, text keys, labels and
buttons, and the writing of templates and animators."""
import json
import os

WHITE = "#FFFFFF"


def rt(amin=(0.5, 0.5), amax=None, pivot=(0.5, 0.5), pos=(0, 0), size=(100, 100)):
    """A rect transform anchored between `amin` and `amax` (both `amin` when not given); a pivot of None sits on `amin`."""
    return {"type": "RectTransform", "anchorMin": list(amin), "anchorMax": list(amax or amin),
            "pivot": list(amin if pivot is None else pivot), "anchoredPosition": list(pos), "sizeDelta": list(size)}


def stretch(left=0, bottom=0, right=0, top=0):
    """Fills the parent less the given margins."""
    return {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
            "anchoredPosition": [(left - right) / 2, (bottom - top) / 2], "sizeDelta": [-(left + right), -(bottom + top)]}


def image(sprite=None, color=WHITE, raycast=False, aspect=False):
    c = {"type": "Image", "color": color, "raycastTarget": raycast}
    if sprite:
        c["sprite"] = sprite
    if aspect:
        c["preserveAspect"] = True
    return c


def text(value, size=24, color=WHITE, align="MiddleCenter", bold=True):
    return {"type": "Text", "text": value, "fontSize": size, "color": color, "alignment": align,
            "fontStyle": "Bold" if bold else "Normal", "raycastTarget": False}


def loc(key):
    return {"type": "LocalizationText", "key": key}


def rect(anchor=(0.5, 0.5), pivot=None, pos=(0, 0), size=(100, 40), stretch=False):
    """A rect transform anchored at one point, its pivot there unless given; `stretch` fills the parent instead."""
    if stretch:
        return {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}
    return rt(anchor, None, pivot or anchor, pos, size)


def obj(name, components, children=None, active=True, comment=None):
    """An object; `active`, `comment` and `children` are written only when they say something."""
    o = {"name": name}
    if comment:
        o["comment"] = comment
    if not active:
        o["active"] = False
    o["components"] = components
    if children:
        o["children"] = children
    return o


def label(name, value, key=None, size=24, color=WHITE, align="MiddleCenter", r=None, bold=True, children=(), extra=()):
    """A text object (filling its parent unless `r` is given); `extra` components go before its text key."""
    comps = [r or rect(stretch=True), text(value, size, color, align, bold)] + list(extra)
    if key:
        comps.append(loc(key))
    o = {"name": name, "components": comps}
    if children:
        o["children"] = list(children)
    return o


def button(name, caption, key, calls, r, sprite="button_blue", size=24, children=(), extra=(), caption_first=False):
    """A button with an image and a "Caption" label (none when `caption` is None), after or before `children`."""
    kids = list(children)
    if caption is not None:
        cap = label("Caption", caption, key, size)
        kids = [cap] + kids if caption_first else kids + [cap]
    return {"name": name, "components": [r, {"type": "Image", "sprite": sprite, "color": WHITE, "raycastTarget": True},
                                         {"type": "Button", "onClick": {"persistentCalls": calls}}] + list(extra),
            "children": kids}


# ---- writing ---------------------------------------------------------------------------------------------------

DATA = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Castrovar.Game", "data")


# A list of plain values, or an object holding only those and such lists, goes on one line when it fits in this many
# characters: positions, colours and small components stay one line each, so a tuning change is still a one-line diff.
LINE = 100


def _flat(v):
    return not isinstance(v, (dict, list)) or (isinstance(v, list) and not any(isinstance(x, (dict, list)) for x in v))


def dumps(o, ascii=False, depth=0):
    """`o` as JSON with one-space indents, short lists and objects of plain values kept on one line."""
    if isinstance(o, (dict, list)) and o:
        pairs = isinstance(o, dict)
        if all(_flat(v) for v in (o.values() if pairs else o)) and (pairs or not any(isinstance(x, list) for x in o)):
            one = json.dumps(o, ensure_ascii=ascii, separators=(", ", ": "))
            if len(one) <= LINE:
                return one
        pad = " " * (depth + 1)
        if pairs:
            items = [pad + json.dumps(k, ensure_ascii=ascii) + ": " + dumps(v, ascii, depth + 1) for k, v in o.items()]
        else:
            items = [pad + dumps(v, ascii, depth + 1) for v in o]
        return ("{\n" if pairs else "[\n") + ",\n".join(items) + "\n" + " " * depth + ("}" if pairs else "]")
    return json.dumps(o, ensure_ascii=ascii)


def write_json(path, o, ascii=False, end="\n"):
    """Writes `o` as JSON (see `dumps`; `ascii` escapes every other character), making its folder."""
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(dumps(o, ascii))
        f.write(end)


def write_template(rel, o, ascii=False):
    """Writes the template `rel` ("Menu/Missions") of the data folder."""
    write_json(os.path.join(DATA, "templates", rel + ".json"), o, ascii)


def write_animator(rel, o):
    """Writes the animator `rel` ("Interface/BankButton") of the data folder."""
    write_json(os.path.join(DATA, "animators", rel + ".json"), o, ascii=True)
