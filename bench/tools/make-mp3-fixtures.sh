#!/bin/sh
# Makes the MP3 decoder's test fixtures (needs sox and lame) in tests/Zarvine.Platform.Tests/Audio/Fixtures:
#   clicks.mp3       0.3 s, 44.1 kHz joint stereo 128 kb/s: two tones and a noise click (short blocks), M/S on
#   clicks.lame.wav  what `lame --decode` makes of it, the reference our decoder must match to 16-bit rounding
#   lsf.mp3          0.5 s, 22.05 kHz mono 32 kb/s (MPEG-2), compared with the NLayer package in the tests
#   crafted.mp3      ten hand-made frames of what lame does not write: intensity stereo, mixed blocks, scfsi, ...
#   crafted.lame.wav lame's decode of it
#   crafted-lsf.mp3  the same for MPEG-2 (22.05 kHz), whose intensity stereo is coded otherwise; and its .lame.wav
set -e
out="$(dirname "$0")/../../tests/Zarvine.Platform.Tests/Audio/Fixtures"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
sox -R -n -r 44100 -c 1 "$tmp/l.wav" synth 0.3 sine 440 vol 0.3
sox -R -n -r 44100 -c 1 "$tmp/r.wav" synth 0.3 sine 660 vol 0.25
sox -R -n -r 44100 -c 1 "$tmp/click.wav" synth 0.003 whitenoise vol 0.9 pad 0.15 0.147
sox -M "$tmp/l.wav" "$tmp/r.wav" "$tmp/tones.wav"
sox "$tmp/click.wav" -c 2 "$tmp/click2.wav"
sox -m "$tmp/tones.wav" "$tmp/click2.wav" "$tmp/src.wav"
lame --silent -m j -b 128 "$tmp/src.wav" "$out/clicks.mp3"
lame --silent --decode "$out/clicks.mp3" "$out/clicks.lame.wav"
sox -R -n -r 22050 -c 1 "$tmp/lsf.wav" synth 0.5 sine 300-3000 vol 0.4
lame --silent -m m -b 32 "$tmp/lsf.wav" "$out/lsf.mp3"
dotnet run -c Release --project "$(dirname "$0")/../Zarvine.Bench" -- mp3-craft "$out/crafted.mp3"
lame --silent --decode "$out/crafted.mp3" "$out/crafted.lame.wav"
dotnet run -c Release --project "$(dirname "$0")/../Zarvine.Bench" -- mp3-craft-lsf "$out/crafted-lsf.mp3"
lame --silent --decode "$out/crafted-lsf.mp3" "$out/crafted-lsf.lame.wav"
ls -l "$out"
