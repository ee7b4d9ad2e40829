"""Building blocks of the UI templates the generators write: rect transforms, images, texts and text keys."""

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
