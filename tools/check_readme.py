#!/usr/bin/env python3
"""Runs every command of the README's code blocks in a fresh clone and checks that each exits as the README says.

A command is a line that runs the program: `./runner ...`, `dotnet run --project app ...`, or either under
`xvfb-run`. Its comment gives the exit code it must end with ("exit 2", "exits with 1", "exits 0, or 1 ...": the
first number); without one it must succeed. Commands that open a window run under Xvfb, and those that would play
until the window is closed get `--frames 30`, so the check ends by itself. A failing command must say why in
one last line "runner: ..." on the error stream, never with a stack trace. Other lines (the test and benchmark
commands, the level and sound scripts) are listed as not run.

The clone is of the last commit (uncommitted changes are not in it), made in a temporary folder and removed after.
"""
import os
import re
import shlex
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
WINDOW_COMMANDS = {"play", "shot", "replay"}
OPTIONS_WITH_VALUES = {"--scene", "--levels", "--seed", "--size", "--frames", "--record", "--sdk-log", "--out", "--input"}
XVFB = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"]


def code_lines(text):
    """The lines of the indented and fenced code blocks, in order."""
    lines = text.split("\n")
    fenced = False
    previous_blank = True
    in_indented = False
    for line in lines:
        if line.strip().startswith("```"):
            fenced = not fenced
            continue
        if fenced:
            yield line.strip()
            continue
        if line.startswith("    ") and (previous_blank or in_indented) and line.strip():
            in_indented = True
            yield line.strip()
        elif line.strip():
            in_indented = False
        previous_blank = not line.strip()


def split_comment(line):
    m = re.search(r"\s+#\s", line)
    return (line[: m.start()], line[m.end():]) if m else (line, "")


def program_args(words):
    """The words after the program (None when the line does not run the program), and whether it is under xvfb-run."""
    xvfb = False
    if words[:1] == ["xvfb-run"]:
        xvfb = True
        i = 1
        while i < len(words) and words[i].startswith("-"):
            i += 2 if words[i] in ("-s", "-n", "-e", "-f", "-p") else 1
        words = words[i:]
    if words[:1] == ["./runner"]:
        return words[1:], xvfb
    if words[:3] == ["dotnet", "run", "--project"] and len(words) > 3 and words[3] == "app":
        rest = words[4:]
        return (rest[1:] if rest[:1] == ["--"] else rest), xvfb
    return None, xvfb


def expected_exit(comment):
    m = re.search(r"\bexit(?:s)?(?: with)? (\d)\b", comment)
    return int(m.group(1)) if m else 0


def main():
    with open(os.path.join(ROOT, "README.md"), encoding="utf-8") as f:
        readme = f.read()
    head = subprocess.run(["git", "-C", ROOT, "rev-parse", "HEAD"], capture_output=True, text=True, check=True).stdout.strip()
    if subprocess.run(["git", "-C", ROOT, "status", "--porcelain"], capture_output=True, text=True).stdout.strip():
        print(f"README: checking the last commit {head[:10]}; uncommitted changes are not part of it", file=sys.stderr)
    have_xvfb = subprocess.run(["sh", "-c", "command -v xvfb-run"], capture_output=True).returncode == 0

    failures, ran, skipped = [], 0, []
    launcher_seen = False
    with tempfile.TemporaryDirectory(prefix="runner-readme-") as tmp:
        clone = os.path.join(tmp, "clone")
        subprocess.run(["git", "clone", "-q", "--no-hardlinks", ROOT, clone], check=True)
        subprocess.run(["git", "-C", clone, "checkout", "-q", head], check=True)
        env = dict(os.environ)
        env.pop("DISPLAY", None)
        env.pop("WAYLAND_DISPLAY", None)
        for line in code_lines(readme):
            command, comment = split_comment(line)
            words = shlex.split(command)
            args, xvfb = program_args(words)
            if args is None:
                skipped.append(command.strip())
                continue
            verb = next((a for a in args if not a.startswith("-")), None) if args and not args[0].startswith("-") else None
            window = verb is None or verb in WINDOW_COMMANDS
            run = list(words)
            if window:
                if verb != "replay" and "--frames" not in args:
                    if words[:1] == ["dotnet"] or (xvfb and "dotnet" in words):
                        run += ["--frames", "30"] if "--" in run else ["--", "--frames", "30"]
                    else:
                        run += ["--frames", "30"]
                if not xvfb:
                    if not have_xvfb:
                        skipped.append(command.strip() + "   (no xvfb-run here)")
                        continue
                    run = XVFB + run
            want = expected_exit(comment)
            started = time.monotonic()
            try:
                p = subprocess.run(run, cwd=clone, env=env, capture_output=True, text=True, timeout=600, stdin=subprocess.DEVNULL)
                code, out, err = p.returncode, p.stdout, p.stderr
            except subprocess.TimeoutExpired:
                code, out, err = None, "", "timed out after 600 s"
            ran += 1
            took = time.monotonic() - started
            shown = " ".join(shlex.quote(w) for w in run)
            problems = []
            if code != want:
                problems.append(f"exited {code}, the README says {want}")
            last = err.strip().split("\n")[-1] if err.strip() else ""
            if code not in (0, None) and not last.startswith("runner: "):
                problems.append(f"its last error line is not 'runner: ...': {last!r}")
            if re.search(r"^\s+at \S+\(", err, re.M) or "Unhandled exception" in err:
                problems.append("it printed a stack trace")
            if words[:1] == ["./runner"] or "./runner" in words:
                # The launcher's first run in the clone builds the program, and says so.
                if not launcher_seen and "runner: building" not in err:
                    problems.append("the launcher's first run did not say that it was building")
                launcher_seen = True
            status = "ok" if not problems else "FAILED"
            print(f"README [{status}] {shown}  ({code}, {took:.1f} s)")
            if problems:
                failures.append((shown, problems, out[-2000:], err[-4000:]))

    for line in skipped:
        print(f"README [not run] {line}")
    for shown, problems, out, err in failures:
        print(f"\n{shown}\n  " + "\n  ".join(problems) + f"\n--- output ---\n{out}\n--- errors ---\n{err}", file=sys.stderr)
    if failures:
        print(f"README: {len(failures)} of {ran} commands did not exit as documented", file=sys.stderr)
        return 1
    print(f"README: all {ran} commands exited as documented")
    return 0


if __name__ == "__main__":
    sys.exit(main())
