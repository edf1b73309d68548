#!/usr/bin/env python3
"""Pulse against the device in a window: reads the file ZARVINE_PULSE_LOG wrote and, for every beat the
pulse showed, sets the moment its frame was on screen, less how long the pulse had been dying away, against
the moment the beat's first sample reached the device (the request that took it, plus one device period,
plus its place in that request). Prints the offsets (positive: the pulse late).
  ZARVINE_PULSE_LOG=/tmp/pulse.csv bench/tools/timer-sound-device.sh zarvine --set Music=1 --set lastselectedsong=1 --scene 4 --autoplay --play-on --frames 3600
  bench/tools/pulse-window.py /tmp/pulse.csv"""
import sys, math, bisect, statistics

RATE, DEVICE_RATE, FLASH_DECAY = 44100, 48000, 0.11
requests, frames = [], []
for line in open(sys.argv[1]):
    p = line.strip().split(',')
    if p[0] == 'request': requests.append((float(p[1]), int(p[2]), int(p[3]), int(p[4])))
    elif p[0] == 'frame': frames.append((float(p[1]), int(p[2]), float(p[3]), float(p[4]), int(p[5])))
starts = [r[1] for r in requests]
offsets, seen = [], set()
for shown, beat, flash, heard, latency in frames:
    if heard in seen or flash <= 0: continue
    seen.add(heard)
    # The beat's time on the run's clock is where it is heard; its sample is `latency` frames further on.
    sample = heard * RATE + latency
    i = bisect.bisect_right(starts, sample) - 1
    if i < 0: continue
    at, first, count, period = requests[i]
    if not first <= sample < first + count + 1: continue
    reached = at + period / DEVICE_RATE + (sample - first) / RATE
    since = -FLASH_DECAY * math.log(flash)
    offsets.append(((shown - since) - reached) * 1000)
offsets.sort()
n = len(offsets)
print(f"{n} beats: pulse on screen against the beat at the device, median {statistics.median(offsets):.1f} ms, "
      f"p5 {offsets[n // 20]:.1f}, p95 {offsets[n * 19 // 20]:.1f}, min {offsets[0]:.1f}, max {offsets[-1]:.1f}; "
      f"within 10 ms: {sum(1 for o in offsets if abs(o) <= 10)} of {n}")
