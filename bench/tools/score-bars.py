#!/usr/bin/env python3
# score.py TRUTH.json < beat-bars output: per song, the share of found bar starts within 35 ms of a true one, and of true ones found
import json, sys
truth = json.load(open(sys.argv[1]))
tol = 0.035
allf = allh = allt = allm = 0
for line in sys.stdin:
    if '\t' not in line: continue
    name, times = line.rstrip('\n').split('\t')
    key = name.rsplit('.', 1)[0]
    if key not in truth: continue
    found = [float(x) for x in times.split()]
    true = truth[key]
    hits = sum(1 for f in found if any(abs(f - t) <= tol for t in true))
    matched = sum(1 for t in true if any(abs(f - t) <= tol for f in found))
    allf += len(found); allh += hits; allt += len(true); allm += matched
    print(f"{key}\tfound {len(found)}\ton a bar start {hits} ({100*hits/max(1,len(found)):.0f} %)\ttrue bars found {matched}/{len(true)}")
print(f"all\tfound {allf}\ton a bar start {allh} ({100*allh/max(1,allf):.1f} %)\ttrue bars found {allm}/{allt} ({100*allm/max(1,allt):.1f} %)")
