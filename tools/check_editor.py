#!/usr/bin/env python3
"""Drives a YAML language server over stdio against levels/levels.schema.json, as an editor would.

It opens a level file, asks for completion inside a component's flow mapping (`{ type: X, | }`), for hover on a
field, and waits for the diagnostics of a misspelt field; it prints what the server returned and exits 1 when
one of these comes back empty. The server is the npm package yaml-language-server, installed on first use
into tools/.editor-check/ (`npm install`), or the command named by YAML_LANGUAGE_SERVER.

    python3 tools/check_editor.py
"""
import json
import os
import shlex
import subprocess
import sys
import threading
import queue

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CACHE = os.path.join(ROOT, "tools", ".editor-check")
SCHEMA = os.path.join(ROOT, "levels", "levels.schema.json")

# A level file with the cursor places the checks use: a component's flow mapping with the first letter of its next
# field typed (the server offers no keys on a bare slot after a comma on a line that already holds a colon, whatever
# the schema), a block-style component to hover on and to complete in, and a misspelt field.
LEVEL = """\
# yaml-language-server: $schema=../levels.schema.json
objects:
  - name: Player
    components:
      - { type: SwerveMovementWithSpline, FollowSpeed: 8, s }
      - type: SplineFollower
        FollowSpeed: 6
        Ap
      - { type: MoveLimit, ForwadSpeed: 3 }
      - type: UpdateEvent
        UpdateEvents:
          - target: /Player#Zenk_MoveTowerds
            method: U
"""


def server_command():
    given = os.environ.get("YAML_LANGUAGE_SERVER")
    if given:
        return shlex.split(given)
    script = os.path.join(CACHE, "node_modules", "yaml-language-server", "bin", "yaml-language-server")
    if not os.path.exists(script):
        os.makedirs(CACHE, exist_ok=True)
        print("check_editor: installing yaml-language-server into %s ..." % os.path.relpath(CACHE, ROOT), file=sys.stderr)
        subprocess.run(["npm", "install", "--prefix", CACHE, "--no-audit", "--no-fund", "--silent", "yaml-language-server@2"], check=True)
    return ["node", script, "--stdio"]


class Server:
    def __init__(self, command):
        self.proc = subprocess.Popen(command, stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL)
        self.next_id = 0
        self.inbox = queue.Queue()
        threading.Thread(target=self._read, daemon=True).start()

    def _read(self):
        out = self.proc.stdout
        while True:
            length = None
            while True:
                line = out.readline()
                if not line:
                    return
                line = line.strip()
                if not line:
                    break
                if line.lower().startswith(b"content-length:"):
                    length = int(line.split(b":")[1])
            self.inbox.put(json.loads(out.read(length)))

    def send(self, message):
        body = json.dumps(message).encode()
        self.proc.stdin.write(b"Content-Length: %d\r\n\r\n" % len(body) + body)
        self.proc.stdin.flush()

    def notify(self, method, params):
        self.send({"jsonrpc": "2.0", "method": method, "params": params})

    def request(self, method, params, timeout=30):
        self.next_id += 1
        self.send({"jsonrpc": "2.0", "id": self.next_id, "method": method, "params": params})
        return self.wait(lambda m: m.get("id") == self.next_id and "method" not in m, timeout).get("result")

    def wait(self, match, timeout=30):
        while True:
            message = self.inbox.get(timeout=timeout)
            if "method" in message and "id" in message:
                # The server asks for settings or to register capabilities: answer so it goes on.
                result = [{"validate": True, "completion": True, "hover": True}] * len(message["params"].get("items", [])) \
                    if message["method"] == "workspace/configuration" else None
                self.send({"jsonrpc": "2.0", "id": message["id"], "result": result})
                continue
            if match(message):
                return message

    def close(self):
        try:
            self.request("shutdown", None, timeout=5)
            self.notify("exit", None)
        except Exception:
            pass
        self.proc.kill()
        self.proc.wait()


def position_of(text, line_text, after):
    for n, line in enumerate(text.split("\n")):
        if line_text in line:
            return {"line": n, "character": line.index(after) + len(after)}
    raise ValueError(line_text)


def complete(server, doc, line_text, after, where, expected, failures):
    at = position_of(LEVEL, line_text, after)
    completion = server.request("textDocument/completion", {"textDocument": doc, "position": at})
    items = completion.get("items", completion) if isinstance(completion, dict) else (completion or [])
    print("completion in %s:" % where)
    described = 0
    for item in items:
        doc_text = item.get("documentation")
        if isinstance(doc_text, dict):
            doc_text = doc_text.get("value")
        described += bool(doc_text)
        print("  %s: %s" % (item["label"], (doc_text or "").replace("\n", " ")[:140]))
    if expected not in {i["label"] for i in items}:
        failures.append("completion in %s does not offer %s" % (where, expected))
    elif described == 0:
        failures.append("completion in %s offers no descriptions" % where)


def main():
    uri = "file://" + os.path.join(ROOT, "levels", "scenes", "EditorCheck.scene.yaml")
    server = Server(server_command())
    failures = []
    try:
        server.request("initialize", {
            "processId": os.getpid(), "rootUri": "file://" + ROOT,
            "capabilities": {"textDocument": {"completion": {"completionItem": {"documentationFormat": ["markdown", "plaintext"]}},
                                              "hover": {"contentFormat": ["markdown", "plaintext"]}},
                             "workspace": {"configuration": True}},
        })
        server.notify("initialized", {})
        server.notify("workspace/didChangeConfiguration", {"settings": {"yaml": {"validate": True, "completion": True, "hover": True, "schemas": {}}}})
        server.notify("textDocument/didOpen", {"textDocument": {"uri": uri, "languageId": "yaml", "version": 1, "text": LEVEL}})
        doc = {"uri": uri}

        diagnostics = server.wait(lambda m: m.get("method") == "textDocument/publishDiagnostics" and m["params"]["uri"] == uri
                                  and m["params"]["diagnostics"], timeout=60)["params"]["diagnostics"]
        print("diagnostics:")
        for d in diagnostics:
            print("  %d:%d %s" % (d["range"]["start"]["line"] + 1, d["range"]["start"]["character"] + 1, d["message"].replace("\n", " ")))
        if not any("ForwadSpeed" in d["message"] or d["range"]["start"]["line"] == 7 for d in diagnostics):
            failures.append("no diagnostic for the misspelt ForwadSpeed")

        complete(server, doc, "SwerveMovementWithSpline", "FollowSpeed: 8, s", "{ type: SwerveMovementWithSpline, FollowSpeed: 8, s| }",
                 "swerveSpeed", failures)
        complete(server, doc, "        Ap", "Ap", "SplineFollower's block mapping, Ap|", "ApplyRotation", failures)

        complete(server, doc, "method: U", "method: U", "a binding's method: with the target /Player#Zenk_MoveTowerds",
                 "UpdateThis", failures)

        at = position_of(LEVEL, "FollowSpeed: 6", "Follow")
        hover = server.request("textDocument/hover", {"textDocument": doc, "position": at})
        contents = (hover or {}).get("contents")
        text = contents.get("value") if isinstance(contents, dict) else str(contents or "")
        print("hover on SplineFollower's FollowSpeed:\n  " + text.replace("\n", "\n  "))
        with open(SCHEMA, encoding="utf-8") as f:
            definitions = json.load(f)["definitions"]
        wanted = next(d["properties"]["FollowSpeed"]["description"] for name, d in definitions.items() if name.endswith(".SplineFollower"))
        if wanted not in text:
            failures.append("hover does not show the field's description")
    finally:
        server.close()
    for f in failures:
        print("check_editor: " + f, file=sys.stderr)
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
