#!/bin/sh
# Runs a command with the system's sound libraries hidden in a private mount namespace, so that the
# game's sound falls back to the sound library's timer-driven null device: a device that takes its
# periods (10 ms at 48 kHz) in real time, with nothing to hear. For latency and underrun measurements
# on a machine without a sound card. Needs root (or a user namespace with mount rights).
#   bench/tools/timer-sound-device.sh src/Zarvine.Desktop/bin/Release/net10.0/zarvine --audio-latency-log /tmp/lat.csv ...
set -eu
libs=$(ldconfig -p | awk '/lib(asound|pulse|pulse-simple|jack|sndio)\.so/ {print $NF}' | sort -u)
exec unshare -m sh -c '
for f in '"$(echo $libs)"'; do mount --bind /dev/null "$(readlink -f "$f")"; done
exec "$@"' sh "$@"
