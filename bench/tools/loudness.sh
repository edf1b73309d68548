#!/usr/bin/env bash
# Integrated loudness (LUFS) and true peak (dBTP) of every built-in song, by ffmpeg's EBU R128 meter.
# Usage: bench/tools/loudness.sh [DIR]   (DIR keeps the rendered WAV files; default a temporary folder)
set -euo pipefail
cd "$(dirname "$0")/../.."
dir=${1:-$(mktemp -d)}
[ -n "${SKIP_RENDER:-}" ] || dotnet run -c Release --project bench/Zarvine.Bench -- render-songs "$dir" >/dev/null
measure() {
  out=$(ffmpeg -hide_banner -nostats -i "$1" -af ebur128=peak=true -f null - 2>&1 | sed -n '/Summary:/,$p')
  i=$(sed -n 's/^ *I: *\(-\?[0-9.]*\) LUFS/\1/p' <<<"$out")
  tp=$(sed -n 's/^ *Peak: *\(-\?[0-9.inf]*\) dBFS/\1/p' <<<"$out")
  printf '%-36s %7s LUFS %7s dBTP\n' "$(basename "$1" .wav)" "$i" "$tp"
}
export -f measure
ls "$dir"/*.wav | xargs -P "$(nproc)" -I{} bash -c 'measure {}' | sort
