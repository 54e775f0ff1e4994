#!/usr/bin/env python3
"""Fixes the colours of a level's taught cells in every variant and names its tutorial script.
Usage: fix_cells.py LEVEL SCRIPT row,col,colour [row,col,colour ...]   (then run tools/LevelBake)"""
import re, sys, json

level, script, cells = int(sys.argv[1]), sys.argv[2], sys.argv[3:]
path = f"content/Assets/Hollowmere/Levels/{level}.json"
lines = open(path).read().split("\n")
cols = json.loads("\n".join(lines))["maxCols"]
fixed = {}
for c in cells:
    r, k, colour = map(int, c.split(","))
    fixed[k + r * cols] = colour
# cells are listed variant by variant; count them per variant
out, n = [], 0
rows = json.loads("\n".join(lines))["maxRows"]
for line in lines:
    if '{"exists"' in line:
        k = n % (cols * rows)
        if k in fixed:
            line, m = re.subn(r'"tileColor": -?\d+', f'"tileColor": {fixed[k]}', line)
            assert m == 1, line
        n += 1
    line = re.sub(r'"tutorialAssetName": "[^"]*"', f'"tutorialAssetName": "{script}"', line)
    out.append(line)
open(path, "w").write("\n".join(out))
print(f"level {level}: {n} cells, {len(fixed)} fixed, script {script}")
