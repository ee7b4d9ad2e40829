#!/usr/bin/env python3
"""Generates the data of the melee unit classes from the one table below.

    python3 tools/units/make_units.py && python3 tools/gen_data.py

Writes, for every unit id of the table:
  - the unit template  src/Castrovar.Game/data/templates/SpecialUnits/Units/<id>.json
  - its stat sheets    (tools/stats/units.json, levels 0..UPGRADES_MAX, turned into stats.json by gen_data.py)
  - its sprite recipe  (src/Castrovar.Game/data/art/sprites.json, added when missing)
plus the shared parts (origin marker, death effects), the animators of each class and the barracks soldier.

Stat lines by class (0-based; a line is "Label:value"):
  Vicking     0 damage, 1 health, 2 armour, 3 deploy cooldown, 4 units per deploy, 5 cap, 6 range
  Golem       0 damage, 1 health, 2 armour, 3 arrow resistance, 4 enemies held, 5 deploy cooldown, 6 range
  Golem Army  0 damage, 1 health, 2 armour, 3 enemies held, 4 deploy cooldown, 5 units per deploy, 6 cap, 7 arrow resistance
  PickMaster  0 damage, 1 health, 2 armour, 3 arrow resistance, 4 cavalry damage, 5 deploy cooldown, 6 range
  Smasher     0 damage, 1 smash area damage, 2 health, 3 armour, 4 enemies held, 5 deploy cooldown, 6 range
"""
import json
import sys
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parent.parent))
from ui_parts import write_json  # noqa: E402

ROOT = Path(__file__).resolve().parent.parent.parent
DATA = ROOT / "src" / "Castrovar.Game" / "data"
TEMPLATES = DATA / "templates"
UPGRADES_MAX = 10

BRONZE, SILVER, GOLD = "#b87333", "#c8ccd4", "#f2c230"

# id: class, sprite, recipe (for a new sprite), base stats at level 0, tuning.
# dmg/hp/armor grow by growth per level (a fraction of the base); cd = deploy cooldown in seconds.
UNITS = {
    # Vicking: line fighters; militia is the cheap fodder, pretorians the sturdy line.
    "Militia":        dict(cls="Vicking", sprite="unit_militia",   dmg=6,  hp=60,  ar=1, cd=6,  squad=(4, 5), speed=0.55, radius=4, coldown=1.0),
    "MilitiaUnit":    dict(cls="Vicking", sprite="unit_militia",   dmg=6,  hp=60,  ar=1, cd=4,  squad=(1, 6), speed=0.55, radius=4, coldown=1.0),
    "Guard":          dict(cls="Vicking", sprite="unit_vicking",   dmg=9,  hp=90,  ar=2, cd=8,  squad=(4, 5), speed=0.5,  radius=4, coldown=1.1),
    "GuardUnit":      dict(cls="Vicking", sprite="unit_vicking",   dmg=9,  hp=90,  ar=2, cd=5,  squad=(1, 6), speed=0.5,  radius=4, coldown=1.1),
    "Gladiator":      dict(cls="Vicking", sprite="unit_gladiator", dmg=12, hp=110, ar=3, cd=10, squad=(4, 5), speed=0.6,  radius=5, coldown=0.9,
                           recipe=dict(gen="figure", px=[64, 64], world=[0.95, 0.95], body="#3f6fd8", trim=SILVER, gear="sword_shield", head="plume")),
    "GladiatorUnit":  dict(cls="Vicking", sprite="unit_gladiator", dmg=12, hp=110, ar=3, cd=6,  squad=(1, 6), speed=0.6,  radius=5, coldown=0.9),
    "Pretorian":      dict(cls="Vicking", sprite="unit_pretorian", dmg=14, hp=150, ar=5, cd=12, squad=(4, 5), speed=0.45, radius=4, coldown=1.2,
                           recipe=dict(gen="figure", px=[64, 64], world=[1.0, 1.0], body="#3f6fd8", trim=GOLD, gear="mace_shield", head="plume", armour=True, accent="#d23a2e")),
    "PretorianUnit":  dict(cls="Vicking", sprite="unit_pretorian", dmg=14, hp=150, ar=5, cd=7,  squad=(1, 6), speed=0.45, radius=4, coldown=1.2),
    # Golem: heavy fighters; light golems and armed militia are the cheap end, elite pretorians the top.
    "LightGolem":         dict(cls="Golem", sprite="unit_golem_light", dmg=14, hp=220, ar=4, cd=9,  held=4, speed=0.35, radius=4, coldown=1.4, res=1,
                               recipe=dict(gen="golem", px=[96, 96], world=[1.2, 1.2], body="#8f98a4", trim=BRONZE)),
    "LightGolemArmy":     dict(cls="Golem", sprite="unit_golem_light", dmg=14, hp=220, ar=4, cd=14, held=4, squad=(3, 4), speed=0.35, radius=4, coldown=1.4, res=1),
    "Golem":              dict(cls="Golem", sprite="unit_golem",       dmg=20, hp=320, ar=6, cd=12, held=5, speed=0.3,  radius=4, coldown=1.5, res=2),
    "GolemArmy":          dict(cls="Golem", sprite="unit_golem",       dmg=20, hp=320, ar=6, cd=18, held=5, squad=(3, 4), speed=0.3,  radius=4, coldown=1.5, res=2),
    "Fighter":            dict(cls="Golem", sprite="unit_fighter",     dmg=16, hp=140, ar=3, cd=8,  held=5, speed=0.6,  radius=5, coldown=0.9, res=1,
                               recipe=dict(gen="figure", px=[64, 64], world=[0.95, 0.95], body="#3f6fd8", trim=SILVER, gear="axe", head="spikes")),
    "FighterArmy":        dict(cls="Golem", sprite="unit_fighter",     dmg=16, hp=140, ar=3, cd=12, held=5, squad=(4, 5), speed=0.6,  radius=5, coldown=0.9, res=1),
    "ElitePretorian":     dict(cls="Golem", sprite="unit_pretorian_elite", dmg=24, hp=260, ar=8, cd=14, held=6, speed=0.45, radius=5, coldown=1.0, res=4,
                               recipe=dict(gen="figure", px=[64, 64], world=[1.05, 1.05], body="#2f58b8", trim=GOLD, gear="greatsword", head="crown", armour=True, cape=True, accent="#d23a2e")),
    "ElitePretorianArmy": dict(cls="Golem", sprite="unit_pretorian_elite", dmg=24, hp=260, ar=8, cd=20, held=6, squad=(3, 4), speed=0.45, radius=5, coldown=1.0, res=4),
    "MilitiaArmed":       dict(cls="Golem", sprite="unit_militia_armed", dmg=8, hp=80, ar=2, cd=5, held=3, speed=0.55, radius=4, coldown=1.0, res=0,
                               recipe=dict(gen="figure", px=[64, 64], world=[0.9, 0.9], body="#3f6fd8", trim=BRONZE, gear="mace_shield", head="helm")),
    # PickMaster: pikemen, strong against cavalry and the only ones that stop unstoppable enemies.
    "PickerMaster":   dict(cls="PickMaster", sprite="unit_pikeman",   stats="PickMaster", dmg=10, hp=100, ar=2, cd=8,  cav=22, speed=0.5, radius=5, coldown=1.1, res=1),
    "ElitePicker":    dict(cls="PickMaster", sprite="unit_pikeman_elite", dmg=15, hp=150, ar=4, cd=10, cav=34, speed=0.5, radius=5, coldown=1.0, res=3,
                           recipe=dict(gen="figure", px=[64, 64], world=[0.95, 1.05], body="#2f58b8", trim=GOLD, gear="pike", head="plume", armour=True)),
    # Smasher: heavy hitters whose smash sweeps the band in front of them.
    "Smasher":        dict(cls="Smasher", sprite="unit_smasher", dmg=18, area=8, hp=200, ar=4, cd=10, held=3, speed=0.4, radius=4, coldown=1.6,
                           recipe=dict(gen="figure", px=[64, 64], world=[1.1, 1.1], body="#3f6fd8", trim=SILVER, gear="greatsword", head="horns", armour=True)),
    "EliteSmasher":   dict(cls="Smasher", sprite="unit_smasher_elite", dmg=26, area=12, hp=280, ar=6, cd=12, held=4, speed=0.4, radius=4, coldown=1.5,
                           recipe=dict(gen="figure", px=[64, 64], world=[1.15, 1.15], body="#2f58b8", trim=GOLD, gear="greatsword", head="crown", armour=True, accent="#f2c230")),
}

EXTRA_SPRITES = {
    "unit_barracksoldier_final": dict(gen="figure", px=[64, 64], world=[0.85, 0.85], body="#3f6fd8", trim=GOLD, gear="sword_shield", head="plume", armour=True),
}

GROWTH = 0.12  # per level, of the base value


def grow(v, level, rate=GROWTH):
    return int(round(v * (1 + rate * level)))


def sheet(uid, u):
    cls = u["cls"]
    rows = []
    for lv in range(UPGRADES_MAX + 1):
        d, h, a = grow(u["dmg"], lv), grow(u["hp"], lv), u["ar"] + lv // 3
        speed = u["speed"]
        cd = max(2, u["cd"] - lv // 4)
        if cls == "Vicking":
            n, cap = u["squad"]
            rows.append([d, h, a, cd, n, cap, u["radius"]])
        elif cls == "Golem" and "Army" in uid:
            n, cap = u["squad"]
            rows.append([d, h, a, u["held"] + lv // 5, cd, n, cap, u["res"] + lv // 4])
        elif cls == "Golem":
            rows.append([d, h, a, u["res"] + lv // 4, u["held"] + lv // 5, cd, u["radius"]])
        elif cls == "PickMaster":
            rows.append([d, h, a, u["res"] + lv // 4, grow(u["cav"], lv), cd, u["radius"]])
        elif cls == "Smasher":
            rows.append([d, grow(u["area"], lv), h, a, u["held"] + lv // 5, cd, u["radius"]])
    labels = {
        "Vicking": ["Damage", "Health", "Armor", "Cooldown", "Units", "Max units", "Range"],
        "GolemArmy": ["Damage", "Health", "Armor", "Enemies held", "Cooldown", "Units", "Max units", "Arrow resistance"],
        "Golem": ["Damage", "Health", "Armor", "Arrow resistance", "Enemies held", "Cooldown", "Range"],
        "PickMaster": ["Damage", "Health", "Armor", "Arrow resistance", "Cavalry damage", "Cooldown", "Range"],
        "Smasher": ["Damage", "Smash damage", "Health", "Armor", "Enemies held", "Cooldown", "Range"],
    }["GolemArmy" if cls == "Golem" and "Army" in uid else cls]
    return {"stem": "Upgrade" + u.get("stats", uid) + "Description", "first": 0, "labels": labels, "levels": rows}


def ref(name):
    return {"ref": name}


# Depth sorting: lower units draw in front. The bodies of units and enemies take orders of DEPTH_OFFSET minus
# 100 times their height, below 0 across the field, so flyers, projectiles and effects (orders above 0) stay on top.
DEPTH_OFFSET = -1000


# The share of its sprite's world size a unit's figure is drawn at: about 40 pixels tall on a 1280x720 field, so
# each kind reads at a glance (the hit boxes and lanes do not follow it).
FIGURE = 0.78


def depth_sorted(visual=True):
    """The depth sorting of a unit: on the unit for its health bar, and on its look (a child "Visual") by the unit's height."""
    own = {"type": "IsometricObject", "TargetOffset": DEPTH_OFFSET}
    look = {"type": "IsometricObject", "Target": {"ref": "", "component": "Transform"}, "TargetOffset": DEPTH_OFFSET}
    return own, look


def bar(y, w):
    return {
        "name": "HealBar", "position": [0, y],
        "components": [{"type": "SpriteRenderer", "sprite": "white", "size": [w, 0.07], "color": "#1E1E1E", "sortingOrder": 20}],
        "children": [{"name": "slider", "components": [
            {"type": "SpriteRenderer", "sprite": "white", "size": [w, 0.07], "color": "#3FB950", "sortingOrder": 21}]}],
    }


def effect_child(name, color, active=False):
    o = {"name": name, "active": active, "components": [
        {"type": "ParticleSystem", "loop": True, "startLifetime": 0.5, "startSpeed": 0.4, "startSize": 0.06,
         "startColor": color, "endColor": color + "00", "rateOverTime": 12, "shapeRadius": 0.15, "sortingOrder": 22}]}
    if name == "HealEffect":
        o["components"].append({"type": "HealEffect"})  # marks the glow a heal switches on
    return o


def unit_template(uid, u, sprites):
    cls = u["cls"]
    recipe = sprites.get(u["sprite"], {})
    w, hgt = recipe.get("world", [0.9, 0.9])
    fields = {
        "type": cls, "IDUnit": uid, "moveSpeed": u["speed"], "coldown": u["coldown"], "StunTime": 2,
        "IDGroupP": {"Vicking": 0, "Golem": 1, "PickMaster": 2, "Smasher": 3}[cls], "radiusP": u["radius"],
        "isRangeP": False, "maxHealP": u["hp"], "arrowResistanceP": u.get("res", 0),
        "Origin": {"template": "SpecialUnits/Parts/Origin"},
        "BloodEffect": {"template": "SpecialUnits/Parts/BloodEffect"},
        "fireEnd": {"template": "SpecialUnits/Parts/FireEffect"},
        "VanishEffect": {"template": "SpecialUnits/Parts/VanishEffect"},
        "BloodPos": ref("BloodPos"), "BattleEventPos": ref("BattleEventPos"),
        "StunEffect": ref("StunEffect"), "PoisonEffect": ref("PoisonEffect"), "HealEffect": ref("HealEffect"),
    }
    if cls in ("Vicking", "Golem"):
        fields["BloodHitEffect"] = {"template": "SpecialUnits/Parts/BloodHitEffect"}
    if cls in ("Vicking",):
        fields["BloodCriticalDeathEffect"] = {"template": "SpecialUnits/Parts/CriticalEffect"}
        fields["StopChasingRadius"] = 3
    if cls == "Golem":
        fields["AshesEffect"] = {"template": "SpecialUnits/Parts/AshesEffect"}
        fields["StopChasingRadius"] = 4
    if cls == "PickMaster" and "stats" in u:
        fields["StatsKey"] = u["stats"]
    children = [bar(hgt * 0.5 + 0.06, 0.5),
                {"name": "BloodPos", "position": [0, -hgt * 0.3]},
                {"name": "BattleEventPos", "position": [0, hgt * 0.5 + 0.2]},
                effect_child("StunEffect", "#F2C230"), effect_child("PoisonEffect", "#5BD44A"), effect_child("HealEffect", "#7FE0FF")]
    if cls == "Smasher":
        fields["AttackEffect"] = ref("AttackEffect")
        children.append({"name": "AttackEffect", "active": False, "components": [
            {"type": "AttackEffect"},
            {"type": "ParticleSystem", "loop": False, "duration": 0.2, "startLifetime": 0.3, "startSpeed": 2.5, "startSize": 0.08,
             "startColor": "#E0C090", "endColor": "#E0C09000", "rateOverTime": 0, "bursts": [{"time": 0, "count": 16}],
             "angle": 0, "spreadAngle": 60, "sortingOrder": 22}]})
    own, look = depth_sorted()
    children.insert(0, {"name": "Visual", "components": [
        {"type": "SpriteRenderer", "sprite": u["sprite"], "size": [w * FIGURE, hgt * FIGURE], "color": "#FFFFFF", "sortingOrder": 10}, look]})
    return {
        "comment": f"Player unit {uid}: behaviour {cls}; stats from the sheets \"Upgrade{u.get('stats', uid)}Description\" + level.",
        "name": uid, "tag": "Knight",
        "components": [
            # The pose of an animation moves the look only, never the unit's own position.
            {"type": "Animator", "controllerName": "Units/" + cls, "visual": ref("Visual")},
            {"type": "BoxCollider2D", "size": [0.3, 0.3], "isTrigger": True},
            fields, own,
        ],
        "children": children,
    }


def state(name, length, loop, pose, amp, events=()):
    s = {"name": name, "length": length, "loop": loop, "pose": pose, "amplitude": amp}
    if events:
        s["events"] = [{"time": t, "function": f} for t, f in events]
    return s


def animator(codes, strong=False):
    """codes: state name -> "Change" value; attack states end with EndAnim, deaths with their closing events."""
    k = 1.4 if strong else 1.0
    defs = {
        "Idle": state("Idle", 1.0, True, "bob", 0.02 * k),
        "Walk": state("Walk", 0.5, True, "bob", 0.05 * k),
        "Attack": state("Attack", 0.5, False, "swing", 16 * k, [(0.5, "EndAnim")]),
        "Smash": state("Smash", 0.7, False, "pulse", 0.2 * k, [(0.4, "GiveDame2"), (0.7, "EndAnim")]),
        "Hurt": state("Hurt", 0.4, True, "shake", 0.04 * k),
        "Trapped": state("Trapped", 0.3, True, "shake", 0.02 * k),
        "DieBlood": state("DieBlood", 0.6, False, "shake", 0.05 * k, [(0.6, "EndAnimDead")]),
        "DieFire": state("DieFire", 0.6, False, "pulse", -0.3, [(0.6, "EndAnimDeadFire")]),
        "DieCritical": state("DieCritical", 0.5, False, "shake", 0.1 * k, [(0.5, "EndAnimDeadCritical")]),
        "DieVanish": state("DieVanish", 0.4, False, "pulse", -0.6, [(0.4, "EndAnimVanish")]),
    }
    return {
        "defaultState": "Idle",
        "parameters": [{"name": "Change", "type": "Int", "defaultValue": 0}],
        "states": [defs[n] for n in codes],
        "transitions": [{"from": "Any", "to": n, "changeEquals": v} for n, v in codes.items()],
    }


ANIMATORS = {
    "Units/Vicking": animator({"Idle": 0, "Walk": 1, "Attack": 4, "Hurt": 6, "Trapped": 100, "DieBlood": 3, "DieFire": 5, "DieCritical": 7, "DieVanish": 8}),
    "Units/Golem": animator({"Idle": 0, "Walk": 1, "Attack": 2, "Hurt": 5, "Trapped": 100, "DieBlood": 3, "DieFire": 4, "DieVanish": 8}, strong=True),
    "Units/PickMaster": animator({"Idle": 0, "Walk": 1, "Attack": 2, "Hurt": 5, "Trapped": 100, "DieBlood": 3, "DieFire": 4, "DieVanish": 8}),
    "Units/Smasher": animator({"Idle": 0, "Walk": 1, "Attack": 2, "Smash": 4, "Hurt": 6, "Trapped": 100, "DieBlood": 3, "DieFire": 5, "DieVanish": 8}, strong=True),
    "Barracks/BarrackSoldier": animator({"Idle": 0, "Walk": 1, "Attack": 2, "Hurt": 5, "Trapped": 100, "DieBlood": 3, "DieFire": 4, "DieCritical": 6, "DieVanish": 7}),
}


def final_soldier():
    a = animator({"Idle": 0, "Walk": 1, "Attack": 2, "Hurt": 5, "Trapped": 100, "DieBlood": 3, "DieFire": 4, "DieCritical": 6, "DieVanish": 7}, strong=True)
    for s in a["states"]:
        s["frames"] = ["unit_barracksoldier_final"]
        s["fps"] = 1
    return a


def burst(name, color, count, speed, life=0.5, size=0.07, gravity=0.0, comment=""):
    return {"comment": comment, "name": name, "components": [
        {"type": "ParticleSystem", "loop": False, "duration": life, "startLifetime": life, "startSpeed": speed, "startSize": size,
         "startColor": color, "endColor": color + "00", "gravity": gravity, "rateOverTime": 0,
         "bursts": [{"time": 0, "count": count}], "stopAction": "Destroy", "sortingOrder": 15}]}


def fire_death(effect):
    effect["components"].append({"type": "FireDeath"})
    return effect


PARTS = {
    "SpecialUnits/Parts/Origin": {"comment": "A unit's origin marker: where it walks back to.", "name": "Origin", "layer": 2,
                                  "components": [{"type": "OriginPos"}, {"type": "BoxCollider2D", "size": [0.1, 0.1], "isTrigger": True}]},
    "SpecialUnits/Parts/BloodEffect": burst("BloodEffect", "#B01818", 18, 0.8, gravity=-2, comment="Blood death."),
    "SpecialUnits/Parts/BloodHitEffect": burst("BloodHitEffect", "#C02020", 6, 0.6, life=0.3, size=0.05, gravity=-2, comment="A hit taken."),
    "SpecialUnits/Parts/CriticalEffect": burst("CriticalEffect", "#E02020", 30, 1.4, size=0.09, gravity=-2, comment="Critical death."),
    "SpecialUnits/Parts/FireEffect": fire_death(burst("FireEffect", "#FF8A1E", 24, 0.9, life=0.7, gravity=1.5, comment="Fire death: it plays the fire-death sound.")),
    "SpecialUnits/Parts/AshesEffect": burst("AshesEffect", "#5A5A5A", 14, 0.3, life=1.2, size=0.06, comment="Ashes after a fire death."),
    "SpecialUnits/Parts/VanishEffect": burst("VanishEffect", "#E8EEFC", 20, 1.0, life=0.5, comment="A unit called back."),
}


def soldier_tints(n):
    stops = [(255, 255, 255), (200, 214, 240), (255, 224, 138)]
    out = []
    for i in range(n):
        f = i / (n - 1) * (len(stops) - 1)
        a, b = stops[int(f)], stops[min(int(f) + 1, len(stops) - 1)]
        k = f - int(f)
        out.append("#%02X%02X%02X" % tuple(round(a[j] + (b[j] - a[j]) * k) for j in range(3)))
    return out


def barrack_soldier():
    return {
        "comment": "The barracks' soldier: stats come from the barracks (UpgradeProperty); level 12 and above take the final look.",
        "name": "BarrackSoldier", "tag": "Knight",
        "components": [
            # The pose of an animation moves the look only, never the soldier's own position.
            {"type": "Animator", "controllerName": "Barracks/BarrackSoldier", "visual": ref("Visual")},
            {"type": "BoxCollider2D", "size": [0.28, 0.28], "isTrigger": True},
            {"type": "BarrackSoldier", "armor": 1, "moveSpeed": 0.6, "coldown": 1.0, "StunTime": 2, "UnitType": 1,
             "radiusP": 2.5, "IDGroupP": 0, "isRangeP": False, "maxHealP": 60,
             "Origin": {"template": "SpecialUnits/Parts/Origin"},
             "BloodEffect": {"template": "SpecialUnits/Parts/BloodEffect"},
             "BloodHitEffect": {"template": "SpecialUnits/Parts/BloodHitEffect"},
             "BloodCriticalDeathEffect": {"template": "SpecialUnits/Parts/CriticalEffect"},
             "fireEnd": {"template": "SpecialUnits/Parts/FireEffect"},
             "AshesEffect": {"template": "SpecialUnits/Parts/AshesEffect"},
             "VanishEffect": {"template": "SpecialUnits/Parts/VanishEffect"},
             "BloodPos": ref("BloodPos"), "BattleEventPos": ref("BattleEventPos"),
             "StunEffect": ref("StunEffect"), "PoisonEffect": ref("PoisonEffect")},
            depth_sorted()[0],
        ],
        "children": [{"name": "Visual", "components": [
                         {"type": "SpriteRenderer", "sprite": "unit_barracksoldier", "size": [0.64, 0.64], "color": "#FFFFFF", "sortingOrder": 10},
                         depth_sorted()[1],
                         # the barracks tints the soldier for its level: white, then towards silver blue and gold
                         {"type": "ChangeColor", "levelColor": soldier_tints(21)}]},
                     bar(0.38, 0.4), {"name": "BloodPos", "position": [0, -0.15]}, {"name": "BattleEventPos", "position": [0, 0.45]},
                     effect_child("StunEffect", "#F2C230"), effect_child("PoisonEffect", "#5BD44A")],
    }


def write(path, obj):
    write_json(path, obj, ascii=True)

def main():
    sprites_path = DATA / "art" / "sprites.json"
    text = sprites_path.read_text(encoding="utf-8")
    art = json.loads(text)
    added = {}
    for uid, u in UNITS.items():
        if "recipe" in u and u["sprite"] not in art["sprites"]:
            added[u["sprite"]] = u["recipe"]
    for name, recipe in EXTRA_SPRITES.items():
        if name not in art["sprites"]:
            added[name] = recipe
    if added:
        # one line per sprite, after the last unit line, so the catalogue keeps its layout
        lines = text.split("\n")
        at = max(i for i, l in enumerate(lines) if l.startswith('  "unit_')) + 1
        lines[at:at] = [f'  "{k}": {json.dumps(v)},' for k, v in added.items()]
        sprites_path.write_text("\n".join(lines), encoding="utf-8")
        art = json.loads(sprites_path.read_text(encoding="utf-8"))

    for uid, u in UNITS.items():
        write(TEMPLATES / "SpecialUnits" / "Units" / f"{uid}.json", unit_template(uid, u, art["sprites"]))
    for path, obj in PARTS.items():
        write(TEMPLATES / f"{path}.json", obj)
    soldier = barrack_soldier()
    write(TEMPLATES / "Barracks" / "BarrackSoldier.json", soldier)
    for name, a in ANIMATORS.items():
        write(DATA / "animators" / f"{name}.json", a)
    write(DATA / "animators" / "Barracks" / "BarrackSoldierFinal.json", final_soldier())

    stems = {}
    for uid, u in UNITS.items():
        s = sheet(uid, u)
        stems.setdefault(s["stem"], s)
    write(ROOT / "tools" / "stats" / "units.json", {"sheets": list(stems.values())})


if __name__ == "__main__":
    main()
