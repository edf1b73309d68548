#!/usr/bin/env python3
"""Pulse against sound: for each beat a headless run reports (its "beats", seconds of the run), the onset
of the low band in the run's --audio-out WAV near it, and the offset between them.

  pulse-sync.py RUN.json RUN.wav

The onset is where the low band's short-term level (2 ms windows, 150 Hz one-pole low-pass) rises above
four times its level over the 40 ms before, the rise nearest the beat; beats with no such rise within 40 ms (silent intro
bars) are left out and counted."""
import json, struct, sys, wave

run = json.load(open(sys.argv[1]))
w = wave.open(sys.argv[2])
rate, ch, n = w.getframerate(), w.getnchannels(), w.getnframes()
raw = w.readframes(n)
vals = struct.unpack("<%dh" % (n * ch), raw)
mono = [(vals[i * ch] + vals[i * ch + ch - 1]) / 65536 for i in range(n)]
# One-pole low-pass at about 150 Hz.
a = 1 - 2.718281828 ** (-2 * 3.14159265 * 150 / rate)
lp, y = [0.0] * n, 0.0
for i, x in enumerate(mono):
    y += a * (x - y)
    lp[i] = abs(y)
win = int(0.002 * rate)
lev = [sum(lp[i:i + win]) / win for i in range(0, n - win, win)]
step = win / rate
offsets, missed = [], 0
for b in run["beats"]:
    k0 = int((b - 0.04) / step)
    found = None
    rising = False
    for k in range(max(21, k0), min(len(lev) - 1, int((b + 0.04) / step))):
        before = sum(lev[k - 20:k]) / 20
        up = lev[k] > 4 * before + 1e-4
        # Of the rises near the beat (another sound may start just before it), the nearest.
        if up and not rising and (found is None or abs(k * step - b) < abs(found - b)):
            found = k * step
        rising = up
    if found is None:
        missed += 1
        continue
    offsets.append((b - found) * 1000)
offsets.sort()
if not offsets:
    print("no onsets found"); sys.exit(1)
med = offsets[len(offsets) // 2]
worst = max(offsets, key=abs)
print("over 10 ms:", [round(x,1) for x in offsets if abs(x) > 10])
print(f"beats {len(run['beats'])}, matched {len(offsets)}, no onset near {missed}; pulse minus onset: median {med:+.1f} ms, worst {worst:+.1f} ms, spread {offsets[0]:+.1f}..{offsets[-1]:+.1f} ms")
