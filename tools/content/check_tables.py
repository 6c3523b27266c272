#!/usr/bin/env python3
"""Cross-checks the seven data tables in content/Json against each other and the picture lists.

Usage: check_tables.py [REPO_ROOT]      (exit status 1 and one line per fault when anything is wrong)

What it checks:
- every file parses and is a JSON object;
- the members each reader needs are present with the right kind of value;
- every id one table names exists where it is looked up: mercenary skills, skill_num plans, the
  skills that another hero or a hero scene can teach (they must also sit in each learner's own table,
  because a resumed run looks skills up there), equipment and inheritances given by hero scenes,
  scene bosses and enemies, the public skill ids 1..34;
- effect codes are ones the game acts on, placeholder names fit their descriptions;
- hero scenes and plots cannot run off the end of their step list;
- every picture the tables name is listed in content/Img/placeholders*.json or exists as a PNG, and
  the numbered lists (Img/ico, Img/Equip, Img/Inherit) have no gaps, so an index is the picture's number.
"""

import json
import os
import sys

ROOT = os.path.abspath(sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
FILES = ["Role", "Skill", "PublicSkill", "Equip", "Talent", "AutomaticText", "SceneText"]

ACTIVE_CODES = {2, 3, 4, 5, 6, 7, 8, 9, 13, 15, 18, 19, 20, 21, 22, 23, 25, 26, 27, 28, 29, 30, 31, 32,
                33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 109}
STATUS_CODES = {2, 3, 4, 5, 8, 9, 13, 18, 19, 20, 21, 25, 28, 29, 31, 33, 34, 35, 37, 38, 41, 43, 44}
REPEATING_TICKS = {3, 4, 13, 29}   # each tick repeats the change, the expiry undoes it once
PASSIVE_CODES = {1, 2, 3, 4, 10, 11, 12, 14, 16, 17, 24, 1001, 1002, 1003, 1004, 1005, 1006, 1007,
                 1008, 1009, 1010, 1011, 1012, 1013, 1014, 1015, 1016}
ONCE_ONLY = {1006, 1007}           # add a fixed amount on every level: such skills stay at level 1
NO_VALUE = {9, 31, 39, 42, 109, 1006, 1007, 1011, 1013, 1015, 24}
MERC_SELF = {1, 4, 6, 7, 12, 14}
MERC_ALLY = {8, 9, 10, 11}
MERC_PASSIVE = {2, 3, 4, 5, 8, 13, 15, 16}

faults = []


def fault(where, what):
    faults.append(f"{where}: {what}")


def is_int(v):
    return isinstance(v, int) and not isinstance(v, bool)


def is_num(v):
    return isinstance(v, (int, float)) and not isinstance(v, bool)


def need(obj, where, members, kind=None):
    """Members that must be present; kind: 'int', 'num', 'str' or None."""
    if not isinstance(obj, dict):
        fault(where, "is not an object")
        return False
    ok = True
    for m in members:
        if m not in obj:
            fault(where, f'lacks "{m}"')
            ok = False
        elif kind == "int" and not is_int(obj[m]) or kind == "num" and not is_num(obj[m]) \
                or kind == "str" and not isinstance(obj[m], str):
            fault(where, f'"{m}" should be {kind}')
            ok = False
    return ok


def load():
    tables = {}
    for name in FILES:
        path = os.path.join(CONTENT, "Json", name + ".json")
        try:
            with open(path, encoding="utf-8") as f:
                tables[name] = json.load(f)
        except (OSError, ValueError) as e:
            fault(name + ".json", f"does not load: {e}")
            continue
        if not isinstance(tables[name], dict):
            fault(name + ".json", "is not a JSON object")
    return tables


def pictures():
    names = set()
    img = os.path.join(CONTENT, "Img")
    for dirpath, _, files in os.walk(img):
        for fn in files:
            if fn.endswith(".png"):
                names.add(os.path.relpath(os.path.join(dirpath, fn), CONTENT).replace(os.sep, "/")[:-4])
            elif fn.startswith("placeholders") and fn.endswith(".json") and dirpath == img:
                with open(os.path.join(dirpath, fn), encoding="utf-8") as f:
                    listed = json.load(f)
                for k, v in listed.items():
                    # an empty caption is a card with no writing on it (a backdrop)
                    if not isinstance(v, str):
                        fault("Img/" + fn, f'"{k}" has a caption that is not a text')
                names.update(listed)
    return names


def numbered_list(pics, folder):
    """Length of the picture list of a folder, after checking its numbers run 0, 1, 2, ... without gaps."""
    prefix = folder + "/"
    nums = sorted(int(p[len(prefix):]) for p in pics
                  if p.startswith(prefix) and "/" not in p[len(prefix):] and p[len(prefix):].isdigit())
    missing = sorted(set(range(nums[-1] + 1)) - set(nums)) if nums else []
    if missing:
        fault(folder, f"numbered pictures have gaps, missing {missing}")
    others = [p for p in pics if p.startswith(prefix) and "/" not in p[len(prefix):] and not p[len(prefix):].isdigit()]
    if others:
        fault(folder, f"holds unnumbered pictures that would shift indexes: {others}")
    return len(nums)


def picture(pics, where, folder, name):
    if not isinstance(name, str) or not name or "/" in name or ".." in name:
        fault(where, f"picture name {name!r} must be a plain name")
    elif (folder + "/" + name if folder else "Img/" + name) not in pics:
        fault(where, f"picture {folder}/{name} is not listed")


def check_role(t, pics):
    role = t["Role"]
    heroes = role.get("role", {})
    if not heroes:
        fault("Role.role", "no heroes")
    for hid, h in heroes.items():
        w = f"Role.role.{hid}"
        need(h, w, ["name", "name1", "career", "img", "detail_img"], "str")
        need(h, w, ["att", "def", "life"], "int")
        if "level" in h and not is_int(h["level"]):
            fault(w, '"level" should be int')
        picture(pics, w, "Img/Role", h.get("img"))
        picture(pics, w, "Img/Role", h.get("detail_img"))
    mskills = t["Talent"].get("mercenarySkill", {})
    mercs = role.get("mercenary", {})
    for mid in ["1", "2", "3", "1001", "1002", "1003", "1004"]:
        if mid not in mercs:
            fault("Role.mercenary", f'lacks "{mid}" (summons 1-3 and the story mercenaries are looked up by id)')
    for mid, m in mercs.items():
        w = f"Role.mercenary.{mid}"
        if not need(m, w, ["id", "type", "att", "def", "life", "percentage_att", "percentage_def", "block",
                           "dodge", "restore_percentage", "spe", "time_all"], "int"):
            continue
        need(m, w, ["name", "career", "describe", "img", "detail_img"], "str")
        if str(m["id"]) != mid:
            fault(w, f'"id" {m["id"]} differs from its key')
        if m["type"] != (2 if mid in ("1", "2", "3") else 1):
            fault(w, '"type" should be 2 for summons "1"-"3" and 1 for hired mercenaries')
        if m["spe"] < 1:
            fault(w, '"spe" must be at least 1 second')
        picture(pics, w, "Img/Role", m.get("img"))
        picture(pics, w, "Img/Role", m.get("detail_img"))
        for s in m.get("skill", None) if isinstance(m.get("skill"), list) else [None]:
            if not isinstance(s, dict) or not is_int(s.get("id")) or not is_int(s.get("lv")):
                fault(w, 'each "skill" element needs int "id" and "lv"')
            elif str(s["id"]) not in mskills:
                fault(w, f'skill {s["id"]} is not in Talent.mercenarySkill')
            elif not 1 <= s["lv"] <= 5:
                fault(w, f'skill {s["id"]} unlocks at level {s["lv"]}, outside 1..5')
    groups = {"enemy": [str(i) for i in range(1, 11)], "enemy_boss": ["1"],
              "level_boss": [str(i) for i in range(1, 7)],
              "zhiye_boss": [h for h in heroes if h != "4"]}
    for g, keys in groups.items():
        for k in keys:
            if k not in role.get(g, {}):
                fault("Role." + g, f'lacks "{k}"')
        for k, e in role.get(g, {}).items():
            w = f"Role.{g}.{k}"
            if need(e, w, ["name", "ico"], "str") and need(e, w, ["att", "def", "life"], "num"):
                picture(pics, w, "Img/Enemy", e["ico"])
                if e["life"] <= 0:
                    fault(w, "life must be above 0")


def check_public(t, n_ico):
    ps = t["PublicSkill"]
    key, val = ps.get("key", {}), ps.get("val", {})
    for i in range(1, 35):
        k = str(i)
        if k not in key:
            fault("PublicSkill.key", f'lacks "{k}"')
        elif key[k] not in val or k not in val[key[k]]:
            fault("PublicSkill.key", f'"{k}" names tree {key[k]!r}, which does not hold it')
    for tree, skills in val.items():
        for k, s in skills.items():
            w = f"PublicSkill.val.{tree}.{k}"
            if key.get(k) != tree:
                fault(w, "is not mapped to this tree in \"key\"")
            if need(s, w, ["name", "describe"], "str") and need(s, w, ["ico", "max_lev", "money", "must", "num"], "int"):
                if not 0 <= s["ico"] < n_ico:
                    fault(w, f'ico {s["ico"]} is outside Img/ico (0..{n_ico - 1})')


def check_equip(t, pics, n_equip):
    eq = t["Equip"]
    templates = []
    for g, least in (("1", 12), ("2", 6)):
        lst = eq.get(g)
        if not isinstance(lst, list) or len(lst) < least:
            fault("Equip." + g, f"needs an array of at least {least} templates")
            continue
        templates += [(f"Equip.{g}[{i}]", e) for i, e in enumerate(lst)]
    for k, e in eq.get("3", {}).items():
        templates.append((f"Equip.3.{k}", e))
        if isinstance(e, dict) and str(e.get("id")) != k:
            fault(f"Equip.3.{k}", '"id" differs from its key')
    seen = {}
    for w, e in templates:
        if not (need(e, w, ["name"], "str") and need(e, w, ["id", "money", "min_quality", "max_quality", "masonry"], "int")):
            continue
        if e["id"] in seen and seen[e["id"]] != e["name"]:
            fault(w, f'id {e["id"]} is also {seen[e["id"]]!r}')
        seen[e["id"]] = e["name"]
        if not 1 <= e["min_quality"] <= e["max_quality"] <= 6:
            fault(w, "qualities must satisfy 1 <= min_quality <= max_quality <= 6")
        if not 0 <= e["id"] < n_equip:
            fault(w, f'id {e["id"]} has no picture in Img/Equip')
        for part in ("foundation", "special"):
            lines = e.get(part)
            if not isinstance(lines, list):
                fault(w, f'"{part}" should be an array')
                continue
            for ln in lines:
                if not isinstance(ln, dict) or ln.get("type") not in range(1, 8) or not is_int(ln.get("num")):
                    fault(w, f'{part} line {ln} needs "type" 1..7 and an int "num"')
        if "god_text" in e and not isinstance(e["god_text"], str):
            fault(w, '"god_text" should be text')
    for iid in (8, 18):   # their quality-6 power is built into the game
        e = next((e for _, e in templates if isinstance(e, dict) and e.get("id") == iid), None)
        if e and (e.get("max_quality") != 6 or "god_text" not in e):
            fault(f"Equip id {iid}", 'carries a godly power: it needs "max_quality" 6 and a "god_text"')
    if len(eq.get("1", [])) < 5:
        fault("Equip.1", "inheritance 1 hands out element 4: needs at least five templates")


def check_skill_record(w, s, n_ico, table):
    if not (need(s, w, ["name", "describe"], "str") and need(s, w, ["type", "ico", "max_lev", "money"], "int")):
        return
    if not 0 <= s["ico"] < n_ico:
        fault(w, f'ico {s["ico"]} is outside Img/ico (0..{n_ico - 1})')
    num, lev = s.get("num"), s.get("lev")
    if not isinstance(num, list) or not isinstance(lev, list) or len(lev) < len(num):
        fault(w, '"num" and "lev" must be arrays, "lev" at least as long')
        return
    tokens = []
    for i, e in enumerate(num):
        if not (isinstance(e, dict) and is_int(e.get("type")) and is_int(e.get("num"))
                and isinstance(e.get("num_name"), str) and e["num_name"]):
            fault(w, f"effect {i} needs int type and num and a non-empty num_name")
            return
        if not isinstance(lev[i], dict) or not is_int(lev[i].get("num")):
            fault(w, f'lev {i} needs an int "num"')
        tokens.append(e["num_name"])
        if e["num_name"] not in s["describe"] and e["type"] not in NO_VALUE:
            fault(w, f'describe does not show effect {i} (placeholder {e["num_name"]!r})')
    for a in tokens:
        for b in tokens:
            if a is not b and a in b:
                fault(w, f"placeholder {a!r} is part of {b!r}")
    codes = [e["type"] for e in num]
    if s["type"] == 1:
        for c in codes:
            if c not in PASSIVE_CODES:
                fault(w, f"passive effect code {c} does nothing")
            if c in ONCE_ONLY and s["max_lev"] != 1:
                fault(w, f"effect {c} adds its fixed amount on every level: max_lev must be 1")
            if c == 17 and s.get("refresh") not in table:
                fault(w, f'"refresh" {s.get("refresh")!r} is not a skill of this hero')
    else:
        if s["type"] != 2:
            fault(w, 'active skills should be "type" 2, or a resumed run loses their buttons')
        if not (need(s, w, ["consume", "vampire"], "int") and need(s, w, ["time", "buff_time", "att_time"], "num")):
            return
        if s["time"] <= 0:
            fault(w, '"time" must be above 0')
        if "acc_type" in s and s["acc_type"] not in (0, 1, 2):
            fault(w, '"acc_type" must be 0, 1 or 2')
        for c in codes:
            if c not in ACTIVE_CODES:
                fault(w, f"active effect code {c} does nothing")
        if any(c in STATUS_CODES for c in codes) and s["buff_time"] <= 0:
            fault(w, 'creates a status: "buff_time" must be above 0')
        if any(c in REPEATING_TICKS for c in codes) and s["att_time"] > 0:
            fault(w, 'slows, armour breaks and stuns must not tick ("att_time" 0), or they stack for good')
        if any(c in (2, 43) for c in codes) and s["att_time"] <= 0:
            fault(w, 'damage over time needs "att_time" above 0')


def check_talent(t, n_ico, n_inherit):
    ta = t["Talent"]
    heroes = list(t["Role"].get("role", {}))
    skill, plans, caps = ta.get("skill", {}), ta.get("skill_num", {}), ta.get("max_skill", {})
    for hid in heroes + ["100"]:
        if hid not in skill:
            fault("Talent.skill", f'lacks hero "{hid}"')
    for hid, table in skill.items():
        for sid, s in table.items():
            check_skill_record(f"Talent.skill.{hid}.{sid}", s, n_ico, table)
    # the shop draws other heroes 1..5 (never 4): every drawn one needs a plan and a table
    for hid in sorted(set(heroes) | {"1", "2", "3", "5"}):
        if hid not in plans or hid not in skill:
            fault("Talent", f'hero "{hid}" needs both "skill" and "skill_num" (the skill shop looks them up)')
            continue
        plan, table = plans[hid], skill[hid]
        start = plan.get("0")
        if not isinstance(start, list) or len(start) < 3:
            fault(f"Talent.skill_num.{hid}", '"0" needs at least three skill ids')
            continue
        if hid in heroes and start[0] != "1001":
            fault(f"Talent.skill_num.{hid}", '"0" should start with "1001", the skill a new run records')
        levels = sorted(int(k) for k in plan if k != "0")
        if levels != [5 * (i + 1) for i in range(len(levels))]:
            fault(f"Talent.skill_num.{hid}", f"levels must run 5, 10, 15, ... without gaps: {levels}")
        if hid in heroes:
            if not is_int(caps.get(hid)):
                fault("Talent.max_skill", f'lacks hero "{hid}"')
            elif levels and levels[-1] > caps[hid]:
                fault(f"Talent.skill_num.{hid}", f"plans beyond max_skill {caps[hid]}")
        for sid in start + [plan[str(k)] for k in levels]:
            if sid not in table:
                fault(f"Talent.skill_num.{hid}", f"skill {sid} is not in Talent.skill.{hid}")
    # skills taught in town are looked up in the learner's own table when a run resumes
    for sid, s in skill.get("5", {}).items():
        for hid in heroes:
            if skill.get(hid, {}).get(sid) != s:
                fault(f"Talent.skill.{hid}", f"needs an identical copy of skill {sid} (taught in town)")
    # a hero scene's reward skills live in "100" alone (a resumed run finds them there); a copy in a
    # hero's own table would list them among the skills his talent levels teach
    for sid in skill.get("100", {}):
        for hid in heroes:
            if sid in skill.get(hid, {}):
                fault(f"Talent.skill.{hid}", f"holds skill {sid}, a hero-scene reward that belongs in \"100\" only")
    for hid, table in skill.items():
        for sid, s in table.items():
            if s.get("is_pay", 0) >= 1:
                for other in heroes:
                    if skill.get(other, {}).get(sid) != s:
                        fault(f"Talent.skill.{other}", f"needs an identical copy of skill {sid} (offered to every hero)")
    for mid, m in ta.get("mercenarySkill", {}).items():
        w = f"Talent.mercenarySkill.{mid}"
        if not (need(m, w, ["name", "describe"], "str") and need(m, w, ["id", "type", "lv", "life_type", "life", "ico"], "int")
                and need(m, w, ["time", "spe_time", "buff_time", "att_time"], "num")):
            continue
        if str(m["id"]) != mid:
            fault(w, '"id" differs from its key')
        if not 0 <= m["ico"] < n_ico:
            fault(w, f'ico {m["ico"]} is outside Img/ico')
        effects = m.get("num")
        if not isinstance(effects, list) or not effects:
            fault(w, '"num" needs at least one effect')
            continue
        codes = [e.get("type") for e in effects if isinstance(e, dict)]
        if m["type"] == 1:
            allowed = MERC_SELF if m["life_type"] == 1 else MERC_ALLY
            if codes[0] not in allowed:
                fault(w, f"active code {codes[0]} does nothing for life_type {m['life_type']}")
            if m["time"] <= 0:
                fault(w, '"time" must be above 0')
            if codes[0] not in (1, 6, 8, 11) and m["buff_time"] <= 0:
                fault(w, 'creates a status: "buff_time" must be above 0')
        elif m["type"] == 2:
            for c in codes:
                if c not in MERC_PASSIVE:
                    fault(w, f"passive code {c} does nothing")
            if 15 in codes and (m["time"] <= 0 or m["buff_time"] <= 0):
                fault(w, 'a last stand needs "time" and "buff_time" above 0')
        elif m["type"] != 3:
            fault(w, '"type" must be 1, 2 or 3')
    inh = ta.get("inherit", {})
    for i in range(1, 22):
        if str(i) not in inh:
            fault("Talent.inherit", f'lacks "{i}"')
    for k, e in inh.items():
        w = f"Talent.inherit.{k}"
        if need(e, w, ["name", "describe"], "str") and need(e, w, ["ico"], "int") and not 0 <= e["ico"] < n_inherit:
            fault(w, f'ico {e["ico"]} is outside Img/Inherit')


def walk(w, steps, successors, terminal):
    """Every path from step 0 must end on a terminal step, inside the list, without looping."""
    state = {}

    def visit(i, depth):
        if not 0 <= i < len(steps):
            fault(w, f"runs off the end (step {i})")
            return
        if state.get(i) == 1:
            fault(w, f"loops back to step {i}")
            return
        if state.get(i) == 2 or depth > 500:
            return
        state[i] = 1
        if not terminal(steps[i]):
            for j in successors(i, steps[i]):
                visit(j, depth + 1)
        state[i] = 2
    visit(0, 0)


def check_scenes(t, pics):
    st = t["SceneText"]
    role, talent, equip = t["Role"], t["Talent"], t["Equip"]
    heroes = role.get("role", {})
    for hid in heroes:
        if hid not in st.get("role", {}):
            fault("SceneText.role", f'lacks a scene for hero "{hid}"')
    for hid, steps in st.get("role", {}).items():
        w = f"SceneText.role.{hid}"
        if not isinstance(steps, list) or not steps:
            fault(w, "needs an array of steps")
            continue
        if steps[0].get("type") != 1:
            fault(w, "step 0 must be of kind 1: it opens the scene")
        for i, s in enumerate(steps):
            ws, k = f"{w}[{i}]", s.get("type")
            if k not in range(1, 10):
                fault(ws, f"kind {k} is outside 1..9")
                continue
            if k in (1, 2, 3, 4, 5, 6, 9):
                need(s, ws, ["text"], "str")
            if k in (5, 6):
                picture(pics, ws, "Img/Role", s.get("img"))
            if k == 4 and not (isinstance(s.get("num"), list) and len(s["num"]) == 3 and all(map(is_int, s["num"]))):
                fault(ws, '"num" needs three step indexes')
            if k == 7:
                need(s, ws, ["att_num1", "att_num2"], "int")
                if str(s.get("boss", hid)) not in role.get("zhiye_boss", {}):
                    fault(ws, f'boss {s.get("boss", hid)!r} is not in Role.zhiye_boss')
            if k == 8:
                if "skill" in s and str(s["skill"]) not in talent.get("skill", {}).get("100", {}):
                    fault(ws, f'skill {s["skill"]} is not in Talent.skill.100')
                if "equip" in s and str(s["equip"]) not in equip.get("3", {}):
                    fault(ws, f'equipment {s["equip"]} is not in Equip.3')
                if "inherit" in s and str(s["inherit"]) not in talent.get("inherit", {}):
                    fault(ws, f'inheritance {s["inherit"]} is not in Talent.inherit')
            if k == 9 and not (is_int(s.get("enemy")) and (s["enemy"] == 0 or str(s["enemy"]) in role.get("enemy", {}))):
                fault(ws, '"enemy" must be 0 or a key of Role.enemy')

        def next_scene(i, s):
            k = s["type"]
            if k == 4:
                return [n + 1 for n in s["num"]]
            if k == 7:
                return [s["att_num1"], s["att_num2"]]
            return [i + 1]
        if not any(f.startswith(w) for f in faults):
            walk(w, steps, next_scene, lambda s: s["type"] == 8)
    for n in range(9):
        steps = st.get("plot", {}).get(str(n))
        w = f"SceneText.plot.{n}"
        if not isinstance(steps, list) or not steps:
            fault(w, "needs an array of steps")
            continue
        for i, s in enumerate(steps):
            ws, k = f"{w}[{i}]", s.get("type")
            if k not in range(1, 15):
                fault(ws, f"kind {k} is outside 1..14")
                continue
            if k in (1, 5, 6, 7, 9):
                need(s, ws, ["text"], "str")
            if k in (6, 9):
                picture(pics, ws, "Img/Role" if k == 6 else "", s.get("img"))
            if "[NAME" in s.get("text", "") and k != 7:
                fault(ws, "only kind 7 puts the hero's names in place of [NAME] and [NAME1]")
            if "is_id" in s and not is_int(s.get("num")):
                fault(ws, '"is_id" needs an int "num"')

        def next_plot(i, s, n=n):
            if n == 0 and i == 5:
                return [6, 8]
            if "is_id" in s:
                return [i + 1, s["num"] + 1]
            return [i + 1]
        if not any(f.startswith(w) for f in faults):
            walk(w, steps, next_plot, lambda s: s["type"] in (10, 11, 12, 13, 14))
    hired = {k for k, m in role.get("mercenary", {}).items() if int(k) > 1000}
    for key, talks in st.get("plot_talk", {}).items():
        w = f"SceneText.plot_talk.{key}"
        ids = key.split("_")
        if not set(ids) <= hired or len(ids) > 2:
            fault(w, "the key must be one or two hired mercenary ids joined by _")
        for talk in talks if isinstance(talks, list) else [None]:
            for line in talk if isinstance(talk, list) and talk else [None]:
                if not isinstance(line, dict) or not isinstance(line.get("text"), str) or str(line.get("id")) not in ids:
                    fault(w, f"line {line} must be spoken by a mercenary of the key")
    tricks = st.get("trick")
    if not isinstance(tricks, list) or len(tricks) < 6 or not all(isinstance(x, str) and x for x in tricks[:6]):
        fault("SceneText.trick", "needs at least six tips")


def check_automatic(t):
    au = t["AutomaticText"]
    for k in ("1", "2", "3"):
        v = au.get(k)
        if not (isinstance(v, list) and len(v) == 4 and all(isinstance(x, str) and x for x in v)):
            fault("AutomaticText." + k, "needs exactly four labels")


def main():
    tables = load()
    if len(tables) == len(FILES) and all(isinstance(v, dict) for v in tables.values()):
        pics = pictures()
        n_ico = numbered_list(pics, "Img/ico")
        n_equip = numbered_list(pics, "Img/Equip")
        n_inherit = numbered_list(pics, "Img/Inherit")
        check_role(tables, pics)
        check_public(tables, n_ico)
        check_equip(tables, pics, n_equip)
        check_talent(tables, n_ico, n_inherit)
        check_scenes(tables, pics)
        check_automatic(tables)
    for f in faults:
        print(f)
    if faults:
        print(f"{len(faults)} fault(s)")
        return 1
    print("tables: ok")
    return 0


if __name__ == "__main__":
    sys.exit(main())
