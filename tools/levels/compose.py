#!/usr/bin/env python3
"""Writes a level's authored JSON from a drawn board (then run tools/LevelBake).
Usage: compose.py LEVELS.py   where LEVELS.py defines LEVELS, a list of dicts (see levels.py beside this file).
Board tokens, one per cell, separated by spaces; characters combine (e.g. TX = tablecloth under a box):
  .  plain        #  no cell      e  starts empty
  C  chocolate    c  chipped chocolate   T  tablecloth   S  sugar   d  decorative floor
  X  box          x  box, one layer off  R  rope         W  two ropes   J  jar   Z  zip bag
  P  popcorn      F  flower       K  coffee   H  honey   A  avocado   a  halved avocado
  U<n> umbrella of colour n       Y  hay with carrot     y  hay
  b  bomb   h  horizontal   v  vertical   q  bee   m  multicolour   0/1/2 after ':' a colour group
  @<n> a fixed colour n (0 red, 1 orange, 2 purple, 3 blue, 4 green, 5 yellow)
  D  a drop      o  chilli 1x1 starting here   O<deg> chilli 2x1 starting here, turned 0, 90, 180 or 270
Level keys besides the board: "exits" (columns a drop leaves by), "maxDrop" (drops on the board at once),
"entry" (columns that take new pieces), "barriers" (row1, row2, col1, col2), "difficulty" (1 HARD, 2 SUPERHARD),
"tutorial", "variants". Goals: ("colour", n, c), ("box"|"rope"|"jar"|"zip", n), ("coffee"|"umbrella"|"flower"|
"popcorn"|"avocado", n[, c]), ("cover",), ("honey",), ("sugar",), ("chilli", n), ("drop", n)."""
import json, re, sys

def cell(tok, generator):
    c = {"exists": True, "isGenerator": generator, "isEmpty": False, "blockersIds": [], "blockersLayers": [],
         "obstacleId": -1, "obstacleLayer": 0, "obstacleVariant": 0, "obstacleVariantSelected": False,
         "boardPieceId": -1, "boardPieceLayer": 0, "dir": 0, "isDrop": False, "tileId": -1, "triggerId": -1,
         "coveredObjectInfo": {"id": -1, "orientation": 0, "firstCoord": {"row": 0, "col": 0}}, "tileColor": 6}
    m = re.search(r"@(\d)", tok)
    if m: c["tileColor"] = int(m.group(1)); tok = tok.replace(m.group(0), "")
    m = re.search(r":(\d)", tok)
    if m: c["tileId"] = int(m.group(1)); tok = tok.replace(m.group(0), "")
    m = re.search(r"O(\d+)", tok)
    if m:
        c["coveredObjectInfo"] = {"id": 1, "orientation": int(m.group(1)), "firstCoord": None}; tok = tok.replace(m.group(0), "")
    if "o" in tok:
        c["coveredObjectInfo"] = {"id": 0, "orientation": 0, "firstCoord": None}; tok = tok.replace("o", "")
    m = re.search(r"U(\d)", tok)
    if m:
        c.update(obstacleId=5, obstacleVariant=int(m.group(1)), obstacleVariantSelected=True); tok = tok.replace(m.group(0), "")
    for ch in tok:
        if ch == ".": pass
        elif ch == "#": c["exists"] = False; c["isGenerator"] = False
        elif ch == "e": c["isEmpty"] = True
        elif ch in "CcTSd":
            c["boardPieceId"] = {"C": 0, "c": 0, "T": 1, "S": 2, "d": 3}[ch]
            if ch == "c": c["boardPieceLayer"] = 1
        elif ch in "XxRJZ":
            c["blockersIds"] = [{"X": 0, "x": 0, "R": 1, "J": 2, "Z": 3}[ch]]
            c["blockersLayers"] = [1 if ch == "x" else 0]
        elif ch == "W": c["blockersIds"] = [1, 1]; c["blockersLayers"] = [0, 0]
        elif ch in "PFKHAaYy":
            c["obstacleId"] = {"P": 0, "F": 1, "K": 2, "H": 3, "A": 4, "a": 4, "Y": 6, "y": 7}[ch]
            if ch == "a": c["obstacleLayer"] = 1
        elif ch in "bhvqm": c["triggerId"] = "bhvqm".index(ch)
        elif ch == "D": c["isDrop"] = True
        else: raise SystemExit(f"unknown token {ch!r}")
    return c

def goal(kind, num=0, colour=6):
    pt = {"_oType": 8, "_tType": 0, "_tColor": 6, "_triggerType": 5, "_isBlocker": False, "_bType": 0,
          "_isObject": False, "_objectType": 0, "_isDrop": False}
    g = {"goal": 0, "_num": num, "pieceType": pt}
    if kind == "colour": pt["_tColor"] = colour
    elif kind in ("box", "jar", "rope", "zip"): pt["_isBlocker"] = True; pt["_bType"] = {"box": 0, "rope": 1, "jar": 2, "zip": 3}[kind]
    elif kind in ("coffee", "umbrella", "flower", "popcorn", "avocado"):
        pt["_oType"] = {"popcorn": 0, "flower": 1, "coffee": 2, "avocado": 4, "umbrella": 5}[kind]; pt["_tType"] = 1; pt["_tColor"] = colour
    elif kind in ("cover", "honey", "sugar"): g["goal"] = {"cover": 3, "honey": 4, "sugar": 5}[kind]
    elif kind == "chilli": g["goal"] = 1; pt["_isObject"] = True
    elif kind == "drop": g["goal"] = 2
    else: raise SystemExit(f"unknown goal {kind}")
    return g

def write(level):
    rows = [r.split() for r in level["board"]]
    nr, nc = len(rows), len(rows[0])
    assert all(len(r) == nc for r in rows), level["levelNumber"]
    entry = level.get("entry", list(range(nc)))
    variants = level.get("variants", [level["board"]])
    boards = []
    covered = []
    for v in variants:
        g = [r.split() for r in v]
        top = {}
        cells = []
        for r in range(nr):
            for k in range(nc):
                tok = g[r][k]
                first = k not in top and "#" not in tok
                if first: top[k] = r
                c = cell(tok, first and k in entry)
                if c["coveredObjectInfo"]["firstCoord"] is None:
                    c["coveredObjectInfo"]["firstCoord"] = {"row": r, "col": k}
                    covered.append(c["coveredObjectInfo"])
                cells.append(c)
        boards.append(cells)
    # The boards after more failures keep the easiest one drawn; cycling would bring the hardest back.
    while len(boards) < 4: boards.append(boards[-1])
    colours = level["colours"]
    info = [("levelNumber", level["levelNumber"]), ("retriesBeforeEasyDiff", 1), ("maxCols", nc), ("maxRows", nr),
            ("limitType", 0), ("limit", level["limit"]), ("colorsAllowed", colours),
            ("probabilities", [round(1 / len(colours), 4)] * len(colours))]
    out = ["{"] + [f'  "{k}": {json.dumps(v)},' for k, v in info]
    out.append('  "gameBoard": [')
    for i, b in enumerate(boards):
        out.append("    [")
        out += ["      " + json.dumps(c) + ("," if j + 1 < len(b) else "") for j, c in enumerate(b)]
        out.append("    ]" + ("," if i + 1 < len(boards) else ""))
    out.append("  ],")
    def lst(name, items):
        if not items: out.append(f'  "{name}": [],'); return
        out.append(f'  "{name}": [')
        out.extend("    " + json.dumps(x) + ("," if j + 1 < len(items) else "") for j, x in enumerate(items))
        out.append("  ],")
    lst("barriers", [{"_row1": a, "_row2": b, "_col1": c, "_col2": d} for a, b, c, d in level.get("barriers", [])])
    seen = set()
    lst("coveredObjects", [o for o in covered if not (json.dumps(o) in seen or seen.add(json.dumps(o)))])
    lst("winningConditions", [goal(*g) for g in level["goals"]])
    flags = lambda s: [i in s for i in range(12)]
    out.append(f'  "colHasExit": {json.dumps(flags(set(level.get("exits", []))))},')
    out.append(f'  "maxSimultaneousDrop": {level.get("maxDrop", 0)},')
    out.append(f'  "colIsEntry": {json.dumps(flags(set(entry)))},')
    out.append('  "tutorialAssetPath": "",')
    out.append(f'  "tutorialAssetName": {json.dumps(level.get("tutorial", ""))},')
    out.append(f'  "levelDifficulty": {level.get("difficulty", 0)}')
    out.append("}")
    path = f"content/Assets/Hollowmere/Levels/{level['levelNumber']}.json"
    open(path, "w").write("\n".join(out))
    print("wrote", path)

if __name__ == "__main__":
    scope = {}
    exec(open(sys.argv[1]).read(), scope)
    only = set(map(int, sys.argv[2:]))
    for s in scope["LEVELS"]:
        if not only or s["levelNumber"] in only: write(s)
