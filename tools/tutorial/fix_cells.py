#!/usr/bin/env python3
"""Fixes a level's taught cells in every variant and names its tutorial script.
Usage: fix_cells.py LEVEL SCRIPT CELL [CELL ...]   (then run tools/LevelBake)
  CELL is row,col,colour (the piece's colour) or row,col,field=value (any cell field, value as JSON,
  e.g. 1,2,triggerId=1). SCRIPT "-" leaves the script name as it is."""
import json, sys

level, script, cells = int(sys.argv[1]), sys.argv[2], sys.argv[3:]
path = f"content/Assets/Hollowmere/Levels/{level}.json"
text = open(path).read()
info = json.loads(text)
cols, rows = info["maxCols"], info["maxRows"]
fixed = {}
for c in cells:
    r, k, what = c.split(",", 2)
    field, value = what.split("=", 1) if "=" in what else ("tileColor", what)
    fixed.setdefault(int(k) + int(r) * cols, []).append((field, json.loads(value)))
out, n = [], 0
for line in text.split("\n"):
    if '{"exists"' in line:
        k = n % (cols * rows)
        if k in fixed:
            indent = line[: len(line) - len(line.lstrip())]
            body = line.strip()
            comma = body.endswith(",")
            cell = json.loads(body[:-1] if comma else body)
            for field, value in fixed[k]:
                assert field in cell, field
                cell[field] = value
            line = indent + json.dumps(cell) + ("," if comma else "")
        n += 1
    elif script != "-" and line.lstrip().startswith('"tutorialAssetName"'):
        line = line.split(":")[0] + ": " + json.dumps(script) + ("," if line.rstrip().endswith(",") else "")
    out.append(line)
assert n % (cols * rows) == 0, n
open(path, "w").write("\n".join(out))
print(f"level {level}: {n} cells, {len(fixed)} fixed, script {script}")
