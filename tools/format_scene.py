#!/usr/bin/env python3
"""Rewrites scene and template JSON in the project's reviewable layout: anything that fits in a
line of about 110 characters stays on one line, bigger objects and lists break per entry; an
entry of plain values (a placed template, a marker) stays on one line up to 150, and a short
build entry (a fence run, a railing) or a room, opening (with the door it places) or shaft of a
floor plan up to 200.
Usage: tools/format_scene.py FILE..."""
import json, sys

WIDTH = 110
PLACEMENT = 150
WIDE = 200
# Lists of a floor plan: one room, opening or shaft per line.
PLANS = {"rooms", "openings", "shafts"}

def compact(v):
    return json.dumps(v, ensure_ascii=False, separators=(", ", ": "))

def flat(v):
    """An entry of plain values and short number lists: a placed template, a marker, a volume."""
    return isinstance(v, dict) and all(not isinstance(x, dict) and not (isinstance(x, list) and any(isinstance(y, (dict, list)) for y in x)) for x in v.values())

def fmt(v, indent, entry=None, plan=False):
    """entry: "plan" for a room, opening or shaft of a floor plan, "item" for an entry of any other list."""
    pad = " " * indent
    one = compact(v)
    if len(one) + indent <= WIDTH or not isinstance(v, (dict, list)) or not v:
        return one
    # A room, an opening or a placement reads best as one line.
    if entry == "plan" and len(one) + indent <= WIDE:
        return one
    if entry == "item" and flat(v) and len(one) + indent <= PLACEMENT:
        return one
    # So does a short build entry: a fence run, a railing.
    if entry == "item" and isinstance(v, dict) and flat(v.get("build")) and flat({k: x for k, x in v.items() if k != "build"}) and len(one) + indent <= WIDE:
        return one
    if isinstance(v, list):
        inner = ",\n".join(pad + " " + fmt(x, indent + 1, "plan" if plan else "item") for x in v)
        return "[\n" + inner + "\n" + pad + "]"
    # Small members share the first line; lists and objects that do not fit get their own.
    head, tail = [], []
    for k, x in v.items():
        item = json.dumps(k, ensure_ascii=False) + ": " + fmt(x, indent + 1, plan=k in PLANS)
        (tail if "\n" in item or len(item) > 60 else head).append(item)
    lines = []
    if head:
        lines.append(pad + " " + ", ".join(head))
    lines += [pad + " " + t for t in tail]
    return "{\n" + ",\n".join(lines) + "\n" + pad + "}"

for path in sys.argv[1:]:
    with open(path, encoding="utf-8") as f:
        data = json.load(f)
    with open(path, "w", encoding="utf-8") as f:
        f.write(fmt(data, 0) + "\n")
