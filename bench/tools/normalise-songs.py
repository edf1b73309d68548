#!/usr/bin/env python3
"""Sets each built-in song's "loudness" (its output level in dB) so that its integrated loudness meets
TARGET LUFS (default -16). Reads the output of bench/tools/loudness.sh on standard input; measure again
afterwards (the soft ceiling makes the answer a little less than linear on the loudest songs)."""
import json, re, sys, pathlib
target = float(sys.argv[1]) if len(sys.argv) > 1 else -16.0
songs = pathlib.Path(__file__).resolve().parents[2] / "assets" / "Songs"
for line in sys.stdin:
    name, lufs = line.split()[0], float(line.split()[1])
    path = songs / (name + ".json")
    text = path.read_text()
    level = json.loads(text).get("loudness", 0.0) + (target - lufs)
    level = max(-24.0, min(12.0, level))
    if "\"loudness\"" in text:
        text = re.sub(r'"loudness":\s*-?[0-9.eE+-]+', f'"loudness": {level:.1f}', text)
    else:
        text = re.sub(r'("gain":\s*[0-9.eE+-]+,)', lambda m: f'{m.group(1)}\n  "loudness": {level:.1f},', text, count=1)
    path.write_text(text)
