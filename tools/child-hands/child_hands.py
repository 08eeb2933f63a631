#!/usr/bin/env python3
"""A four-year-old's hands, scripted against what each moment of the game shows.

Each scenario builds an input script step by step: a short headless run (fixed step, the same window shape and
promotion server) replays the script so far and writes --inspect, and the next gestures aim at what that shows:
frame-by-frame double taps on every button, drags let go past every edge, mashing while the promotion slides in,
holds of 0.5-1.4 s (and a second hold straight after) on Yes of "Leave the game?", and the back key in the frames
after a press, while fades and pop-ups run. The finished script is then played in a window with --autoplay after
it: the built-in player must finish (nothing sticks) and the game must not have quit.

usage: child_hands.py EXE PROMO_URL OUT_DIR WxH [SCENARIO ...] [--seed N] [--window-run 0|1] [--replay]
--window-run 0 plays the finished script headless too; --replay plays the script an earlier run left in OUT_DIR.
"""
import json
import os
import random
import subprocess
import sys

FPS = 60
SCENARIOS = {
    # a fresh store: splash, consent panel, privacy notice, main menu, level selection, then the whole of level 1
    "menus": ["--level", "1"],
    # "Leave the game?" armed, no consent panel in the way
    "exit": ["--scene", "1.MainScene", "--state", "ExitPopUp.exitCheck=true", "--pref", "ConsentSet=1",
             "--pref", "PrivacyCheck=1"],
    # the promotion's pop-up at once, then again in roll cutting
    "promo": ["--scene", "PromoPreviewScene", "--level", "1"],
    # the measuring scene's end brings the rate-us box (its first offer), and Yes the grown-ups' question
    "rateus": ["--scene", "4.CharacterMeasuringScene", "--level", "1"],
    # the adverts started, a level button, then the loading screen's interstitial
    "loading": ["--scene", "1.MainScene", "--level", "1", "--pref", "ConsentSet=1", "--pref", "PrivacyCheck=1"],
}
# the pop-ups and panels a run notes when a look finds them up
MET = ["consentPanel", "privacypolicypage", "ExitPopBg", "rateUsBox", "gatePanel", "grownUpsCorner"]
FOCUS = {"rateus": ["BtnYes", "BtnNo", "HeightButton", "ShoulderButton", "BreastButton", "WaistButton"], "promo": ["crossbutton", "addbutton"], "exit": ["YesButton", "NoButton"],
         "loading": ["playOfMainPage", "LevelButton1", "nextButton"]}
ROUNDS = {"menus": 40, "exit": 24, "promo": 30, "rateus": 70, "loading": 30}


class Hands:
    def __init__(self, exe, promo, out, size, scenario, seed):
        self.exe, self.promo, self.out, self.scenario = exe, promo, out, scenario
        self.w, self.h = (int(v) for v in size.split("x"))
        self.size = size
        self.rand = random.Random(seed)
        self.seed = seed
        self.lines = []
        self.frame = 30
        self.tried = set()
        self.seen = set()
        self.dir = os.path.join(out, f"{scenario}-{size}-{seed}")
        os.makedirs(self.dir, exist_ok=True)

    # -- the script -------------------------------------------------------------------------------------------------
    def at(self, frame, text):
        self.lines.append(f"{frame / FPS + 0.002:.4f} {text}")

    def clamp_frame(self, f):
        self.frame = max(self.frame, f)

    def dtap(self, x, y):
        f = self.frame
        for k in range(2):
            self.at(f + 2 * k, f"press {x:.0f} {y:.0f}")
            self.at(f + 2 * k + 1, "release")
        self.frame = f + 4

    def drag_to_edge(self, x, y):
        edge = self.rand.choice([(-60, y), (self.w + 60, y), (x, -60), (x, self.h + 60), (-60, -60),
                                 (self.w + 60, self.h + 60), (0, self.h - 1), (self.w - 1, 0)])
        f = self.frame
        self.at(f, f"press {x:.0f} {y:.0f}")
        steps = self.rand.randint(4, 14)
        for i in range(1, steps + 1):
            px, py = x + (edge[0] - x) * i / steps, y + (edge[1] - y) * i / steps
            self.at(f + i, f"move {px:.0f} {py:.0f}")
        self.at(f + steps + 1, "release")
        self.frame = f + steps + 2

    def mash(self, points, frames):
        f = self.frame
        for i in range(0, frames, 2):
            x, y = self.rand.choice(points)
            self.at(f + i, f"press {x:.0f} {y:.0f}")
            self.at(f + i + 1, "release")
        self.frame = f + frames

    def hold(self, x, y, seconds):
        f = self.frame
        n = int(seconds * FPS)
        self.at(f, f"press {x:.0f} {y:.0f}")
        # a small hand wobbles a little while it holds
        for i in range(6, n, 6):
            self.at(f + i, f"move {x + self.rand.randint(-6, 6):.0f} {y + self.rand.randint(-6, 6):.0f}")
        self.at(f + n, "release")
        self.frame = f + n + 1

    def back(self, after=0):
        self.at(self.frame + after, "key escape")
        self.frame += after + 2

    def wait(self, seconds):
        self.frame += int(seconds * FPS)

    def write(self, path):
        with open(path, "w") as f:
            f.write("\n".join(sorted(self.lines, key=lambda l: float(l.split()[0]))) + "\n")

    # -- looking ----------------------------------------------------------------------------------------------------
    def common(self, d):
        return ["--window", self.size, "--fixed-step", "--seed", str(self.seed), "--promo-url", self.promo,
                "--prefs-file", os.path.join(d, "prefs.json"), "--log-file", os.path.join(d, "log"),
                "--pictures-dir", os.path.join(d, "pictures"), "--inspect", os.path.join(d, "inspect.json")]

    def probe(self, extra_frames=0):
        d = os.path.join(self.dir, "probe")
        if os.path.isdir(d):
            subprocess.run(["rm", "-rf", d])
        os.makedirs(d)
        args = [self.exe, "--headless"] + SCENARIOS[self.scenario] + self.common(d)
        if self.lines:
            self.write(os.path.join(d, "script"))
            args += ["--input-script", os.path.join(d, "script")]
        args += ["--exit-after", f"{(self.frame + extra_frames) / FPS:.4f}"]
        r = subprocess.run(args, capture_output=True, text=True, timeout=600)
        log = open(os.path.join(d, "log")).read().splitlines() if os.path.exists(os.path.join(d, "log")) else []
        if r.returncode != 0 or not os.path.exists(os.path.join(d, "inspect.json")):
            return None, log, r.returncode, r.stderr
        return json.load(open(os.path.join(d, "inspect.json"))), log, 0, ""

    def buttons(self, state):
        out = []
        for o in state["objects"]:
            if o.get("activeInHierarchy") and o.get("button", {}).get("interactable") and "screenRect" in o:
                x, y, w, h = o["screenRect"]
                cx, cy = x + w / 2, y + h / 2
                if 0 <= cx < self.w and 0 <= cy < self.h:
                    out.append((o["path"], cx, cy))
        return out

    def shown(self, state, name):
        return any(o["name"] == name and o.get("activeInHierarchy") for o in state["objects"])

    def centre(self, state, name):
        for o in state["objects"]:
            if o["name"] == name and o.get("activeInHierarchy") and "screenRect" in o:
                x, y, w, h = o["screenRect"]
                return x + w / 2, y + h / 2
        return None

    def advert_up(self, log):
        return sum("HandleInterstitialOpened" in l for l in log) > sum("HandleInterstitialClosed" in l for l in log)

    # -- the child --------------------------------------------------------------------------------------------------
    def round(self, state, log):
        scene = state["scene"]
        yes = self.centre(state, "YesButton")
        if self.shown(state, "ExitPopBg") and yes:
            # a long hold on Yes, sometimes a second straight after it, sometimes the back key or a mash on it
            kind = self.rand.random()
            no = self.centre(state, "NoButton")
            if kind < 0.15 and no:
                self.dtap(*no)
            elif kind < 0.6:
                self.hold(*yes, self.rand.uniform(0.5, 1.4))
                if self.rand.random() < 0.6:
                    self.wait(self.rand.randint(1, 8) / FPS)
                    self.hold(*yes, self.rand.uniform(0.5, 1.4))
            elif kind < 0.8:
                self.mash([yes], self.rand.randint(10, 60))
            else:
                self.back(self.rand.randint(0, 20))
            self.wait(self.rand.uniform(0.05, 0.4))
            return
        if self.advert_up(log):
            s = self.h / 1080
            size, margin = max(150 * s, 96), 24 * s
            close = (self.w - margin - size / 2, margin + size / 2)
            self.mash([close, (self.w / 2, self.h / 2), (self.rand.uniform(0, self.w), self.rand.uniform(0, self.h))],
                      self.rand.randint(6, 30))
            if self.rand.random() < 0.5:
                self.back(self.rand.randint(0, 10))
            return
        if self.scenario == "exit" and scene == "1.MainScene" and self.rand.random() < 0.7:
            # the back key, held a frame or for a while, opens "Leave the game?" again
            if self.rand.random() < 0.5:
                self.back()
            else:
                self.at(self.frame, "keydown escape")
                self.at(self.frame + self.rand.randint(2, 40), "keyup escape")
                self.frame += 3
            return
        buttons = self.buttons(state)
        if not buttons:
            self.mash([(self.rand.uniform(0, self.w), self.rand.uniform(0, self.h))], 8)
            return
        focus = [b for b in buttons if b[0].split("/")[-1] in FOCUS.get(self.scenario, [])]
        fresh = [b for b in buttons if (scene, b[0]) not in self.tried]
        if self.scenario == "rateus" and "rateUsBox" not in self.seen and not focus:
            # the tape is still measuring: the box comes when it is done
            self.wait(1.0)
            return
        path, x, y = self.rand.choice(focus if focus and self.rand.random() < 0.6 else fresh or buttons)
        self.tried.add((scene, path))
        self.dtap(x, y)
        # the back key and edge drags wait until the pop-up the scenario is after has been met
        shy = (self.scenario == "rateus" and "rateUsBox" not in self.seen) or (
            self.scenario == "loading" and "interstitial" not in self.seen)
        if not shy and self.rand.random() < 0.4:
            self.back(self.rand.randint(1, 50))
        if not shy and self.rand.random() < 0.4:
            p = self.rand.choice(buttons)
            self.drag_to_edge(p[1], p[2])
        self.wait(self.rand.uniform(0.05, 0.5))

    def promo_round(self, state, log):
        # while the promotion is offered and not yet in place: mash its buttons' places, the roll and anywhere
        if "inside the function" in "\n".join(log) and not getattr(self, "mashed_" + state["scene"].replace(".", "_"), False):
            setattr(self, "mashed_" + state["scene"].replace(".", "_"), True)
            ahead, _, _, _ = self.probe(extra_frames=FPS)
            points = [(self.rand.uniform(0, self.w), self.rand.uniform(0, self.h)) for _ in range(3)]
            for name in ("crossbutton", "addbutton", "Roll", "roll", "clothRoll"):
                c = ahead and self.centre(ahead, name)
                if c:
                    points += [c, c]
            self.frame -= int(0.5 * FPS)
            self.mash(points, int(1.6 * FPS))
            self.back(self.rand.randint(0, 10))
            return True
        return False

    def play(self, replay=False):
        history = []
        if self.scenario == "loading":
            # the adverts take a moment to start and load an interstitial
            self.wait(4)
        if replay:
            # the script a look-led run wrote, played again (in a window)
            return self.final(os.path.join(self.dir, "script"), history)
        for _ in range(ROUNDS[self.scenario]):
            state, log, rc, err = self.probe()
            if state is None:
                return {"scenario": self.scenario, "size": self.size, "seed": self.seed, "stage": "probe",
                        "rc": rc, "err": err.strip()[:300]}
            history.append(state["scene"])
            for name in MET:
                if self.shown(state, name):
                    self.seen.add(name)
            if self.advert_up(log):
                self.seen.add("interstitial")
            panel = next((o for o in state["objects"] if o["path"].endswith("imageToDisplay")), None)
            if panel and abs(panel["localPosition"][0]) < 5000:
                self.seen.add("promotion")
            if "Exit Button Pressed" in log and not state["objects"]:
                break
            if self.scenario == "promo" and self.promo_round(state, log):
                continue
            self.round(state, log)
        script = os.path.join(self.dir, "script")
        self.write(script)
        return self.final(script, history)

    def final(self, script, history, window=True):
        d = os.path.join(self.dir, "final")
        # a fresh store for every run
        subprocess.run(["rm", "-rf", d])
        os.makedirs(d)
        args = [self.exe] + ([] if window else ["--headless"]) + SCENARIOS[self.scenario] + self.common(d) + [
            "--input-script", script, "--autoplay", "--exit-after", "900"] + (
            ["--screenshot", os.path.join(d, "last.png")] if window else [])
        r = subprocess.run(args, capture_output=True, text=True, timeout=3600)
        log = open(os.path.join(d, "log")).read().splitlines() if os.path.exists(os.path.join(d, "log")) else []
        state = json.load(open(os.path.join(d, "inspect.json"))) if os.path.exists(os.path.join(d, "inspect.json")) else {}
        return {"scenario": self.scenario, "size": self.size, "seed": self.seed, "rc": r.returncode,
                "events": len(self.lines), "script_seconds": round(self.frame / FPS, 1),
                "exit_popups": sum(l == "Exit Button Pressed" for l in log),
                "promotions": sum(l == "inside the function" for l in log),
                "interstitials": sum("HandleInterstitialOpened" in l for l in log),
                "met": sorted(self.seen), "scenes": sorted(set(history)), "end_scene": state.get("scene"), "end_time": state.get("time"),
                "err": r.stderr.strip()[:300]}


def main():
    argv = sys.argv[1:]
    seed, window, replay = 1, True, False
    if "--replay" in argv:
        argv.remove("--replay"); replay = True
    if "--seed" in argv:
        i = argv.index("--seed"); seed = int(argv[i + 1]); del argv[i:i + 2]
    if "--window-run" in argv:
        i = argv.index("--window-run"); window = argv[i + 1] == "1"; del argv[i:i + 2]
    exe, promo, out, size = argv[:4]
    for name in argv[4:] or list(SCENARIOS):
        hands = Hands(exe, promo, out, size, name, seed)
        if not window:
            hands.final = (lambda f: (lambda s, h: f(s, h, window=False)))(hands.final)
        print(json.dumps(hands.play(replay)), flush=True)


if __name__ == "__main__":
    main()
