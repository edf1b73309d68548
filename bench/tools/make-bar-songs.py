#!/usr/bin/env python3
# Usage: cd DIR && make-bar-songs.py   (then: dotnet run -c Release --project bench/Zarvine.Bench -- beat-bars DIR/*.wav | bench/tools/score-bars.py DIR/truth.json)
# Test songs for the bar finder: drums made sample by sample; writes WAV and the true bar starts.
import math, random, struct, wave, sys, json
SR = 44100
random.seed(7)

def kick(buf, t, gain=1.0):
    i0 = int(t * SR)
    for n in range(int(0.18 * SR)):
        x = n / SR
        f = 45 + 80 * math.exp(-x * 30)
        ph = 2 * math.pi * (45 * x + 80 * (1 - math.exp(-x * 30)) / 30)
        v = math.sin(ph) * math.exp(-x * 14) * 0.9 * gain
        if i0 + n < len(buf): buf[i0 + n] += v

def snare(buf, t, gain=1.0):
    i0 = int(t * SR)
    for n in range(int(0.16 * SR)):
        x = n / SR
        v = (random.uniform(-1, 1) * 0.6 * math.exp(-x * 22) + math.sin(2 * math.pi * 190 * x) * 0.4 * math.exp(-x * 30)) * gain * 0.7
        if i0 + n < len(buf): buf[i0 + n] += v

def hat(buf, t, gain=1.0):
    i0 = int(t * SR)
    prev = 0.0
    for n in range(int(0.04 * SR)):
        x = n / SR
        r = random.uniform(-1, 1)
        v = (r - prev) * 0.5 * math.exp(-x * 90) * gain * 0.35   # a first difference: the highs only
        prev = r
        if i0 + n < len(buf): buf[i0 + n] += v

def bass(buf, t, dur, hz, gain=1.0):
    i0 = int(t * SR)
    for n in range(int(dur * SR)):
        x = n / SR
        v = math.sin(2 * math.pi * hz * x) * 0.35 * gain * min(1, x * 200) * math.exp(-x * 3)
        if i0 + n < len(buf): buf[i0 + n] += v

def crash(buf, t):
    i0 = int(t * SR)
    prev = 0.0
    for n in range(int(0.8 * SR)):
        x = n / SR
        r = random.uniform(-1, 1)
        v = (r - prev) * 0.35 * math.exp(-x * 5)
        prev = r
        if i0 + n < len(buf): buf[i0 + n] += v

def write(name, buf):
    peak = max(1e-9, max(abs(v) for v in buf))
    with wave.open(name, 'wb') as w:
        w.setnchannels(1); w.setsampwidth(2); w.setframerate(SR)
        w.writeframes(b''.join(struct.pack('<h', int(v / peak * 0.8 * 32767)) for v in buf))

def song(name, bpm, seconds, lead, pickup, pattern):
    """lead: silence before the first beat; pickup: beats before the first bar start."""
    buf = [0.0] * int(seconds * SR)
    beat = 60 / bpm
    bars = []
    k = 0
    while True:
        t = lead + k * beat
        if t > seconds - 1: break
        pos = (k - pickup) % pattern['bar']
        if pos == 0: bars.append(round(t, 4))
        pattern['hit'](buf, t, k - pickup, beat)
        k += 1
    write(name + '.wav', buf)
    return bars

def rock(buf, t, k, beat):                 # kick on 1, snare on 2 and 4, hats on the eighths
    p = k % 4
    if p == 0: kick(buf, t)
    if p in (1, 3): snare(buf, t)
    hat(buf, t); hat(buf, t + beat / 2, 0.7)

def rock13(buf, t, k, beat):               # kick on 1 and 3, snare on 2 and 4, bass on 1
    p = k % 4
    if p in (0, 2): kick(buf, t, 1.0 if p == 0 else 0.8)
    if p in (1, 3): snare(buf, t)
    if p == 0: bass(buf, t, beat * 2, 55)
    hat(buf, t); hat(buf, t + beat / 2, 0.7)

def phrase8(buf, t, k, beat):              # four on the floor, the accent (crash, bass, louder kick) only every 8 beats
    p = k % 8
    kick(buf, t, 1.0 if p == 0 else 0.55)
    if p == 0: crash(buf, t); bass(buf, t, beat * 3, 49)
    hat(buf, t + beat / 2, 0.8)
    if p in (2, 6): snare(buf, t, 0.6)

def phrase8soft(buf, t, k, beat):          # the same with the kick even on every beat: only the bass and crash mark the phrase
    p = k % 8
    kick(buf, t, 0.8)
    if p == 0: crash(buf, t); bass(buf, t, beat * 4, 41, 1.3)
    hat(buf, t + beat / 2, 0.8)

truth = {}
truth['bars-rock-124'] = song('bars-rock-124', 124, 40, 0.37, 2, {'bar': 4, 'hit': rock})
truth['bars-rock13-92'] = song('bars-rock13-92', 92, 40, 0.81, 1, {'bar': 4, 'hit': rock13})
truth['bars-phrase8-104'] = song('bars-phrase8-104', 104, 40, 0.52, 3, {'bar': 4, 'hit': phrase8})
truth['bars-phrase8soft-128'] = song('bars-phrase8soft-128', 128, 40, 0.2, 5, {'bar': 4, 'hit': phrase8soft})

def syncop(buf, t, k, beat):               # the rock figure x.....x.x....... : kicks on 1, the and of 2, and 3, all alike
    p = k % 4
    if p == 0: kick(buf, t)
    if p == 1: kick(buf, t + beat / 2)
    if p == 2: kick(buf, t)
    if p in (1, 3): snare(buf, t)
    hat(buf, t); hat(buf, t + beat / 2, 0.7)

def floorbass(buf, t, k, beat):            # four even kicks; a bass note only on 1
    kick(buf, t, 0.8)
    if k % 4 == 0: bass(buf, t, beat * 1.5, 55, 1.2)
    if k % 4 in (1, 3): snare(buf, t, 0.5)
    hat(buf, t + beat / 2, 0.8)

truth['bars-syncop-124'] = song('bars-syncop-124', 124, 40, 0.3, 3, {'bar': 4, 'hit': syncop})
truth['bars-floorbass-118'] = song('bars-floorbass-118', 118, 40, 0.6, 2, {'bar': 4, 'hit': floorbass})
json.dump(truth, open('truth.json', 'w'))
