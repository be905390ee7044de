#!/usr/bin/env python3
"""Follows docs/levels.md as a new designer would, in a copy of the levels: usage `follow_guide.py DEST`.

Copies levels/ to DEST (which must not exist), creates the guide's scene file with the guide's level in it and adds
the scene to the build list where the guide says (just before `Arena`). Prints the scene's name. CI then checks
the copy and runs the tests over it (RUNNER_TEST_LEVELS=DEST), so a level added by the guide keeps them green.
"""
import os
import re
import shutil
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def guide():
    with open(os.path.join(ROOT, "docs", "levels.md"), encoding="utf-8") as f:
        text = f.read()
    name = re.search(r"Create `levels/scenes/(\w+)\.scene\.yaml`", text).group(1)
    blocks = re.findall(r"```yaml\n(.*?)```", text, re.S)
    level = [b for b in blocks if "objects:" in b and "prefab: Track" in b]
    if len(level) != 1:
        sys.exit("follow_guide: docs/levels.md should hold one complete level, found %d" % len(level))
    return name, level[0]


def main():
    if len(sys.argv) != 2:
        sys.exit("usage: follow_guide.py DEST")
    dest = sys.argv[1]
    name, level = guide()
    shutil.copytree(os.path.join(ROOT, "levels"), dest)
    scene = os.path.join(dest, "scenes", name + ".scene.yaml")
    if os.path.exists(scene):
        sys.exit("follow_guide: the guide's level %s is already a shipped level; give it a name of its own" % name)
    with open(scene, "w", encoding="utf-8") as f:
        f.write(level)
    project = os.path.join(dest, "project.yaml")
    with open(project, encoding="utf-8") as f:
        text = f.read()
    added = re.sub(r"^(scenes:\s*\[.*?)\bArena\b", r"\g<1>%s, Arena" % name, text, count=1, flags=re.M)
    if added == text:
        sys.exit("follow_guide: project.yaml has no build list with Arena in it")
    with open(project, "w", encoding="utf-8") as f:
        f.write(added)
    print(name)


if __name__ == "__main__":
    main()
