#!/usr/bin/env python3
"""Generates the data of the archer, javelin, net-thrower, healer, barricade and assassin unit ids from the one
table below (the shared helpers and the growth rule come from make_units.py beside it).

    python3 tools/units/make_units_ranged.py && python3 tools/gen_data.py

Writes, for every unit id of the table:
  - the unit template  src/Castrovar.Game/data/templates/SpecialUnits/Units/<id>.json
  - its stat sheets    (tools/stats/units_ranged.json, levels 0..UPGRADES_MAX, turned into stats.json by gen_data.py)
  - its sprite recipe  (src/Castrovar.Game/data/art/sprites.json, added when missing)
plus the animators of these classes, the javelin and net projectiles and the healing circle's look.

Stat lines by class (0-based; a line is "Label:value"; the last line of a single unit is its deploy cooldown):
  ArcherWalker       0 melee damage, 1 damage, 2 health, 3 armour, 4 arrow resistance, 5 range, 6 deploy cooldown
  ArcherWalker Army  0 damage, 1 health, 2 armour, 3 range, 4 deploy cooldown, 5 units per deploy, 6 cap, 7 melee damage, 8 arrow resistance
  Lancer             0 damage, 1 melee damage, 2 health, 3 armour, 4 range, 5 deploy cooldown, 6 deploy cooldown
  TridentNet         0 trident damage, 1 damage on a held foe, 2 hold time, 3 health, 4 armour, 5 range, 6 deploy cooldown
  HealerKnight       0 damage, 1 health, 2 armour, 3 heal, 4 heal radius, 5 deploy cooldown, 6 deploy cooldown
  Baricade           0 damage, 1 health, 2 armour, 3 arrow resistance, 4 enemies held, 5 deploy cooldown, 6 deploy cooldown
  Assassin           0 damage, 1 health, 2 armour, 3 arrow resistance, 4 deploy cooldown, 5 enemies held, 6 deploy cooldown
  Assassin Army      0 damage, 1 health, 2 armour, 3 arrow resistance, 4 deploy cooldown, 5 units per deploy, 6 cap
"""
import importlib.util
import json
from pathlib import Path

HERE = Path(__file__).resolve().parent
_spec = importlib.util.spec_from_file_location("make_units", HERE / "make_units.py")
mu = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(mu)

ROOT, DATA, TEMPLATES, UPGRADES_MAX = mu.ROOT, mu.DATA, mu.TEMPLATES, mu.UPGRADES_MAX
BRONZE, SILVER, GOLD = mu.BRONZE, mu.SILVER, mu.GOLD
grow = mu.grow

def fig(gear, head, trim, body="#3f6fd8", world=(0.9, 0.9), **extra):
    return dict(gen="figure", px=[64, 64], world=list(world), body=body, trim=trim, gear=gear, head=head, **extra)

# id: class, sprite (and its recipe when new), level-0 stats, tuning.
# dmg = ranged (or melee) damage bound, near = melee bound, hp, ar = armour, res = arrow resistance,
# rng = range (world units for shooters; path cells for melee and healers), cd = deploy cooldown,
# squad = (units per deploy, cap), speed, coldown = seconds between attacks.
UNITS = {
    # Archers: light archers are the cheap ranged line, elite archers the sharpshooters.
    "LightArcher":      dict(cls="ArcherWalker", sprite="unit_archer",   dmg=6,  near=3, hp=40, ar=0, res=0, rng=2.5, cd=5,  speed=0.55, coldown=1.3),
    "ArcherWalker":     dict(cls="ArcherWalker", sprite="unit_archer_2", dmg=9,  near=4, hp=55, ar=1, res=1, rng=3.0, cd=6,  speed=0.55, coldown=1.2),
    "Crossbowman":      dict(cls="ArcherWalker", sprite="unit_crossbowman", dmg=14, near=4, hp=60, ar=2, res=1, rng=3.5, cd=8, speed=0.5, coldown=1.7,
                             recipe=fig("crossbow", "helm", SILVER)),
    "BruteArcher":      dict(cls="ArcherWalker", sprite="unit_archer_brute", dmg=11, near=7, hp=85, ar=2, res=2, rng=3.0, cd=8, speed=0.5, coldown=1.3,
                             recipe=fig("bow", "spikes", SILVER, world=(0.95, 0.95), armour=True)),
    "EliteArcher":      dict(cls="ArcherWalker", sprite="unit_archer_3", dmg=16, near=5, hp=75, ar=3, res=3, rng=3.5, cd=10, speed=0.6, coldown=1.1),
    "LightArcherArmy":  dict(cls="ArcherWalker", sprite="unit_archer",   dmg=6,  near=3, hp=40, ar=0, res=0, rng=2.5, cd=9,  squad=(3, 6), speed=0.55, coldown=1.3),
    "ArcherWalkerArmy": dict(cls="ArcherWalker", sprite="unit_archer_2", dmg=9,  near=4, hp=55, ar=1, res=1, rng=3.0, cd=11, squad=(3, 6), speed=0.55, coldown=1.2),
    "BruteArcherArmy":  dict(cls="ArcherWalker", sprite="unit_archer_brute", dmg=11, near=7, hp=85, ar=2, res=2, rng=3.0, cd=13, squad=(3, 6), speed=0.5, coldown=1.3),
    "EliteArcherArmy":  dict(cls="ArcherWalker", sprite="unit_archer_3", dmg=16, near=5, hp=75, ar=3, res=3, rng=3.5, cd=16, squad=(3, 6), speed=0.6, coldown=1.1),
    # Javelin throwers: heavy throws at mid range.
    "Lancer":           dict(cls="Lancer", sprite="unit_lancer", dmg=14, near=6, hp=70, ar=2, res=1, rng=2.5, cd=7, speed=0.5, coldown=1.8),
    "EliteLancer":      dict(cls="Lancer", sprite="unit_lancer_elite", dmg=22, near=9, hp=100, ar=4, res=2, rng=3.0, cd=9, speed=0.55, coldown=1.6,
                             recipe=fig("spear", "plume", GOLD, body="#2f58b8", armour=True)),
    # Net throwers: hold enemies in place, then finish them with the trident.
    "GladiatorTridentNet": dict(cls="TridentNet", sprite="unit_netthrower", near=7, freeze=12, hold=2.0, hp=80, ar=2, res=1, rng=2.5, cd=8, speed=0.6, coldown=2.0),
    "EliteTridentNet":  dict(cls="TridentNet", sprite="unit_netthrower_elite", near=10, freeze=18, hold=2.5, hp=110, ar=3, res=2, rng=3.0, cd=10, speed=0.6, coldown=1.8,
                             recipe=fig("net_trident", "plume", GOLD, body="#2f58b8")),
    # Healers: clerics are the cheap healers, elite clerics the strongest circle.
    "HealerCleric":     dict(cls="HealerKnight", sprite="unit_cleric", dmg=4, hp=50, ar=0, res=0, heal=4.0, dist=1.2, rng=4, cd=8, speed=0.5, coldown=1.4, cool=6,
                             recipe=fig("staff_cross", "hood", BRONZE, body="#e8eefc", robe=True, accent=BRONZE)),
    "HealerKnight":     dict(cls="HealerKnight", sprite="unit_healer", dmg=7, hp=90, ar=2, res=1, heal=6.0, dist=1.5, rng=4, cd=10, speed=0.5, coldown=1.2, cool=6),
    "Priest":           dict(cls="HealerKnight", sprite="unit_priest", dmg=5, hp=70, ar=1, res=1, heal=8.0, dist=1.8, rng=4, cd=11, speed=0.45, coldown=1.4, cool=5,
                             recipe=fig("staff_orb", "hood", SILVER, body="#e8eefc", robe=True, accent="#4f8fe8")),
    "EliteCleric":      dict(cls="HealerKnight", sprite="unit_cleric_elite", dmg=9, hp=120, ar=3, res=2, heal=11.0, dist=2.0, rng=4, cd=13, speed=0.5, coldown=1.2, cool=5,
                             recipe=fig("staff_cross", "crown", GOLD, body="#e8eefc", robe=True, accent=GOLD)),
    # The barricade: a wall that holds many enemies and hits back.
    "Baricade":         dict(cls="Baricade", sprite="unit_barricade", dmg=10, hp=400, ar=5, res=4, held=10, rng=1.2, cd=9, coldown=1.5),
    # Assassins: fast melee with kill shots; militia assassins are the cheap ones.
    "AssassinMilitia":  dict(cls="Assassin", sprite="unit_assassin_militia", dmg=8, hp=45, ar=0, res=0, rng=4, cd=4, speed=0.75, coldown=0.8,
                             recipe=fig("daggers", "hood", BRONZE, body="#34487a")),
    "Assassin":         dict(cls="Assassin", sprite="unit_assassin", dmg=12, hp=60, ar=1, res=0, rng=5, cd=5, speed=0.8, coldown=0.7),
    "Secutor":          dict(cls="Assassin", sprite="unit_secutor", dmg=14, hp=85, ar=2, res=1, rng=5, cd=6, speed=0.7, coldown=0.8,
                             recipe=fig("daggers", "helm", SILVER, body="#34487a", armour=True)),
    "EliteAssassin":    dict(cls="Assassin", sprite="unit_assassin_elite", dmg=19, hp=90, ar=3, res=2, rng=6, cd=8, speed=0.85, coldown=0.6,
                             recipe=fig("daggers", "hood", GOLD, body="#1f2a50", cape=True, accent="#d23a2e")),
    "AssassinMilitiaArmy": dict(cls="Assassin", sprite="unit_assassin_militia", dmg=8, hp=45, ar=0, res=0, rng=4, cd=8, squad=(3, 6), speed=0.75, coldown=0.8),
    "AssassinArmy":     dict(cls="Assassin", sprite="unit_assassin", dmg=12, hp=60, ar=1, res=0, rng=5, cd=10, squad=(3, 6), speed=0.8, coldown=0.7),
    "SecutorArmy":      dict(cls="Assassin", sprite="unit_secutor", dmg=14, hp=85, ar=2, res=1, rng=5, cd=12, squad=(3, 6), speed=0.7, coldown=0.8),
    "EliteAssassinArmy": dict(cls="Assassin", sprite="unit_assassin_elite", dmg=19, hp=90, ar=3, res=2, rng=6, cd=15, squad=(3, 6), speed=0.85, coldown=0.6),
}

# Group number per class: a kill or head shot needs group + 1 >= the number of unlocked worlds.
GROUPS = {"ArcherWalker": 2, "Lancer": 3, "TridentNet": 3, "HealerKnight": 2, "Baricade": 1, "Assassin": 4}

LABELS = {
    "ArcherWalker": ["Melee damage", "Damage", "Health", "Armor", "Arrow resistance", "Range", "Cooldown"],
    "ArcherWalkerArmy": ["Damage", "Health", "Armor", "Range", "Cooldown", "Units", "Max units", "Melee damage", "Arrow resistance"],
    "Lancer": ["Damage", "Melee damage", "Health", "Armor", "Range", "Cooldown", "Deploy time"],
    "TridentNet": ["Trident damage", "Damage on held", "Hold time", "Health", "Armor", "Range", "Cooldown"],
    "HealerKnight": ["Damage", "Health", "Armor", "Heal", "Heal radius", "Cooldown", "Deploy time"],
    "Baricade": ["Damage", "Health", "Armor", "Arrow resistance", "Enemies held", "Cooldown", "Deploy time"],
    "Assassin": ["Damage", "Health", "Armor", "Arrow resistance", "Cooldown", "Enemies held", "Deploy time"],
    "AssassinArmy": ["Damage", "Health", "Armor", "Arrow resistance", "Cooldown", "Units", "Max units"],
}


def kind(uid, u):
    army = "Army" in uid and u["cls"] in ("ArcherWalker", "Assassin")
    return u["cls"] + ("Army" if army else "")


def sheet(uid, u):
    k = kind(uid, u)
    rows = []
    for lv in range(UPGRADES_MAX + 1):
        hp, ar, res = grow(u["hp"], lv), u["ar"] + lv // 3, u.get("res", 0) + lv // 4
        cd = max(2, u["cd"] - lv // 4)
        rng = round(u["rng"] + 0.05 * lv, 2) if isinstance(u["rng"], float) else u["rng"]
        if k == "ArcherWalker":
            rows.append([grow(u["near"], lv), grow(u["dmg"], lv), hp, ar, res, rng, cd])
        elif k == "ArcherWalkerArmy":
            n, cap = u["squad"]
            rows.append([grow(u["dmg"], lv), hp, ar, rng, cd, n, cap, grow(u["near"], lv), res])
        elif k == "Lancer":
            rows.append([grow(u["dmg"], lv), grow(u["near"], lv), hp, ar, rng, cd, cd])
        elif k == "TridentNet":
            rows.append([grow(u["near"], lv), grow(u["freeze"], lv), round(u["hold"] + 0.1 * lv, 2), hp, ar, rng, cd])
        elif k == "HealerKnight":
            rows.append([grow(u["dmg"], lv), hp, ar, round(u["heal"] * (1 + mu.GROWTH * lv), 2), round(u["dist"] + 0.05 * lv, 2), cd, cd])
        elif k == "Baricade":
            rows.append([grow(u["dmg"], lv), hp, ar, res, u["held"] + lv // 3, cd, cd])
        elif k == "Assassin":
            rows.append([grow(u["dmg"], lv), hp, ar, res, cd, 3, cd])
        elif k == "AssassinArmy":
            n, cap = u["squad"]
            rows.append([grow(u["dmg"], lv), hp, ar, res, cd, n, cap])
    return {"stem": "Upgrade" + uid + "Description", "first": 0, "labels": LABELS[k], "levels": rows}


ref = mu.ref


def part(name):
    return {"template": "SpecialUnits/Parts/" + name}


def unit_template(uid, u, sprites):
    cls = u["cls"]
    w, hgt = sprites.get(u["sprite"], {}).get("world", [0.9, 0.9])
    fields = {
        "type": cls, "IDUnit": uid, "coldown": u["coldown"], "StunTime": 2,
        "IDGroupP": GROUPS[cls], "radiusP": u["rng"], "isRangeP": cls in ("ArcherWalker", "Lancer", "TridentNet"),
        "maxHealP": u["hp"], "arrowResistanceP": u.get("res", 0),
        "BloodEffect": part("BloodEffect"), "fireEnd": part("FireEffect"), "VanishEffect": part("VanishEffect"),
        "BloodPos": ref("BloodPos"), "BattleEventPos": ref("BattleEventPos"),
        "StunEffect": ref("StunEffect"), "PoisonEffect": ref("PoisonEffect"), "HealEffect": ref("HealEffect"),
    }
    if cls != "Baricade":
        fields["moveSpeed"] = u["speed"]
    if cls in ("ArcherWalker", "Assassin"):
        fields["Origin"] = part("Origin")
        fields["BloodCriticalDeathEffect"] = part("CriticalEffect")
        fields["AshesEffect"] = part("AshesEffect")
    if cls == "Lancer":
        fields["Origin"] = part("Origin")
        fields["BloodCriticalDeathEffect"] = part("CriticalEffect")
        fields["rangeWeapon"] = {"template": "Projectiles/Javelin"}
    if cls == "ArcherWalker":
        fields["BloodHitEffect"] = part("BloodHitEffect")
    if cls == "TridentNet":
        fields["BloodCriticalDeathEffect"] = part("CriticalEffect")
        fields["rangeWeapon"] = {"template": "Projectiles/Net"}
    if cls == "Assassin":
        fields["StopChasingRadius"] = 4
        fields["UnitType"] = 0
    if cls == "HealerKnight":
        fields["circleHealing"] = ref("HealingCircle")
        fields["healingCool"] = u["cool"]
    children = [mu.bar(hgt * 0.5 + 0.06, 0.5),
                {"name": "BloodPos", "position": [0, -hgt * 0.3]},
                {"name": "BattleEventPos", "position": [0, hgt * 0.5 + 0.2]},
                mu.effect_child("StunEffect", "#F2C230"), mu.effect_child("PoisonEffect", "#5BD44A"), mu.effect_child("HealEffect", "#7FE0FF")]
    if cls == "HealerKnight":
        children.append({"name": "HealingCircle", "active": False, "components": [
            {"type": "HealingCircle", "HealCant": u["heal"], "HealDist": u["dist"]},
            {"type": "SpriteRenderer", "sprite": "fx_heal", "size": [2 * u["dist"], 2 * u["dist"]], "color": "#7FE0FF80",
             "sortingLayerName": "Ground", "sortingOrder": 5}]})  # on the floor, under the units it heals
    if cls == "Baricade":
        fields["AttackEffect"] = ref("AttackEffect")
        children.append({"name": "AttackEffect", "active": False, "components": [
            {"type": "AttackEffect", "Damage": u["dmg"] // 4, "DameDist": 0.9},
            {"type": "ParticleSystem", "loop": False, "duration": 0.2, "startLifetime": 0.3, "startSpeed": 2.0, "startSize": 0.08,
             "startColor": "#C89A5A", "endColor": "#C89A5A00", "rateOverTime": 0, "bursts": [{"time": 0, "count": 14}],
             "angle": 0, "spreadAngle": 180, "sortingOrder": 22}]})
    scale = mu.FIGURE if cls != "Baricade" else 0.85
    own, look = mu.depth_sorted()
    children.insert(0, {"name": "Visual", "components": [
        {"type": "SpriteRenderer", "sprite": u["sprite"], "size": [w * scale, hgt * scale], "color": "#FFFFFF", "sortingOrder": 10}, look]})
    return {
        "comment": f"Player unit {uid}: behaviour {cls}; stats from the sheets \"Upgrade{uid}Description\" + level.",
        "name": uid, "tag": "Knight",
        "components": [
            # The pose of an animation moves the look only, never the unit's own position.
            {"type": "Animator", "controllerName": "Units/" + cls, "visual": ref("Visual")},
            {"type": "BoxCollider2D", "size": [0.4, 0.4] if cls == "Baricade" else [0.3, 0.3], "isTrigger": True},
            fields, own,
        ],
        "children": children,
    }


state = mu.state


def machine(states):
    """states: (Change value, state); a state without exit stays on its last pose until "Change" moves on."""
    return {
        "defaultState": "Idle",
        "parameters": [{"name": "Change", "type": "Int", "defaultValue": 0}],
        "states": [s for _, s in states],
        "transitions": [{"from": "Any", "to": s["name"], "changeEquals": v} for v, s in states],
    }


IDLE = state("Idle", 1.0, True, "bob", 0.02)
WALK = state("Walk", 0.5, True, "bob", 0.05)
HURT = state("Hurt", 0.4, True, "shake", 0.04)
TRAPPED = state("Trapped", 0.3, True, "shake", 0.02)
D_BLOOD = state("DieBlood", 0.6, False, "shake", 0.05, [(0.6, "EndAnimDead")])
D_FIRE = state("DieFire", 0.6, False, "pulse", -0.3, [(0.6, "EndAnimDeadFire")])
D_CRIT = state("DieCritical", 0.5, False, "shake", 0.1, [(0.5, "EndAnimDeadCritical")])
D_VANISH = state("DieVanish", 0.4, False, "pulse", -0.6, [(0.4, "EndAnimVanish")])
SHOOT = state("Shoot", 0.5, False, "swing", 8, [(0.3, "MakeArrow")])
MELEE = state("Melee", 0.4, False, "swing", 16, [(0.25, "GiveDame")])

RANGED = machine([(0, IDLE), (1, WALK), (2, SHOOT), (3, D_BLOOD), (4, MELEE), (5, D_FIRE), (6, HURT), (7, D_CRIT), (8, D_VANISH), (100, TRAPPED)])
ANIMATORS = {
    "Units/ArcherWalker": RANGED,
    "Units/Lancer": RANGED,
    "Units/TridentNet": RANGED,
    "Units/HealerKnight": machine([(0, IDLE), (1, WALK), (2, state("Attack", 0.5, False, "swing", 16, [(0.5, "EndAnim")])),
                                   (3, D_BLOOD), (4, state("Attack2", 0.6, False, "pulse", 0.15, [(0.6, "EndAnim")])),
                                   (5, D_FIRE), (6, HURT), (8, D_VANISH), (100, TRAPPED)]),
    "Units/Baricade": machine([(0, state("Idle", 1.0, True, "none", 0)),
                               (2, state("Attack", 0.5, False, "pulse", 0.12, [(0.25, "GiveDame"), (0.5, "EndAnim")])),
                               (3, D_BLOOD), (5, D_FIRE), (8, D_VANISH), (100, TRAPPED)]),
    "Units/Assassin": machine([(0, IDLE), (1, WALK), (2, state("Attack", 0.4, False, "swing", 18, [(0.4, "EndAnim")])),
                               (3, D_BLOOD), (4, D_FIRE), (5, HURT), (7, D_CRIT), (8, D_VANISH), (100, TRAPPED)]),
}

PROJECTILES = {
    "Projectiles/Javelin": {
        "comment": "The lancers' javelin: created per throw, flies an arc to its target and is destroyed after the hit.",
        "name": "Javelin",
        "components": [
            {"type": "SpriteRenderer", "sprite": "proj_javelin", "size": [0.54, 0.09], "sortingOrder": 24},
            {"type": "BoxCollider2D", "size": [0.45, 0.09], "isTrigger": True},
            {"type": "Rigidbody2D", "bodyType": "Kinematic"},
            {"type": "Parabol", "speed": 16, "speedUpOverTime": 3, "ballisticOffset": 0.3, "isArrow": True, "top_arrow": ref("Tip")},
        ],
        "children": [{"name": "Tip", "active": False, "position": [0.2, 0], "components": [{"type": "Arrow_Dame"}]}],
    },
    "Projectiles/Net": {
        "comment": "The net throwers' net: damage 1 and a hold of TimeFreeze seconds on what it hits.",
        "name": "Net",
        "components": [
            {"type": "SpriteRenderer", "sprite": "proj_net", "size": [0.4, 0.4], "sortingOrder": 24},
            {"type": "BoxCollider2D", "size": [0.3, 0.3], "isTrigger": True},
            {"type": "Rigidbody2D", "bodyType": "Kinematic"},
            {"type": "Parabol", "speed": 12, "speedUpOverTime": 2, "ballisticOffset": 0.4, "freezeRotation": True, "twist": True, "top_arrow": ref("Tip")},
        ],
        "children": [{"name": "Tip", "active": False, "components": [{"type": "Arrow_Dame", "isFreeze": True}, {"type": "Net_Slow"}]}],
    },
}


def main():
    sprites_path = DATA / "art" / "sprites.json"
    text = sprites_path.read_text(encoding="utf-8")
    art = json.loads(text)
    added = {}
    for u in UNITS.values():
        if "recipe" in u and u["sprite"] not in art["sprites"] and u["sprite"] not in added:
            added[u["sprite"]] = u["recipe"]
    if added:
        lines = text.split("\n")
        at = max(i for i, l in enumerate(lines) if l.startswith('  "unit_')) + 1
        lines[at:at] = [f'  "{k}": {json.dumps(v)},' for k, v in added.items()]
        sprites_path.write_text("\n".join(lines), encoding="utf-8")
        art = json.loads(sprites_path.read_text(encoding="utf-8"))
    for uid, u in UNITS.items():
        mu.write(TEMPLATES / "SpecialUnits" / "Units" / f"{uid}.json", unit_template(uid, u, art["sprites"]))
    for path, obj in PROJECTILES.items():
        mu.write(TEMPLATES / f"{path}.json", obj)
    for name, a in ANIMATORS.items():
        mu.write(DATA / "animators" / f"{name}.json", a)
    mu.write(ROOT / "tools" / "stats" / "units_ranged.json", {"sheets": [sheet(uid, u) for uid, u in UNITS.items()]})


if __name__ == "__main__":
    main()
