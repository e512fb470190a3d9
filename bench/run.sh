#!/usr/bin/env bash
# Every speed goal's figure beside the baseline it is measured against, all from one run on this machine:
#   bash bench/run.sh [rounds]
# Needs python3; the window figures need Xvfb (started here when no DISPLAY is set) and an OpenGL driver.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
work=$(mktemp -d)
trap 'kill "${xvfb_pid:-}" 2>/dev/null || true; rm -rf "$work"' EXIT
export TRAILBLAZE_PROFILE="$work/profile" DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

echo "Building (Release, which carries ReadyToRun code, and a Release build without it)..."
dotnet build -c Release src/Trailblaze -v q -nologo >/dev/null
dotnet build -c Release bench/FrameBaseline -v q -nologo >/dev/null
# Its own build folders (TB_BUILD_ROOT), so the checkout's Release build stays as it is.
TB_BUILD_ROOT="$work/jit-build" dotnet build -c Release src/Trailblaze -p:TrailblazeReadyToRun=false -v q -nologo >/dev/null
game=src/Trailblaze/bin/Release/net10.0/trailblaze
jit=$work/jit-build/bin/Trailblaze/Release/net10.0/trailblaze
base=bench/FrameBaseline/bin/Release/net10.0/FrameBaseline

echo
echo "== 1, 2. Headless: --headless --autostart --autoplay --seconds 600 (goal: >= 2000x real time, the autopilot under 5 % of it, 0 bytes per frame of play)"
# Both front ends for the build (the flat menus allocate on their own paths), the 3D menus without ReadyToRun code.
for run in "$game world" "$game overlay" "$jit world"; do
  read -r build frontend <<<"$run"
  label=$([ "$build" = "$game" ] && echo "build" || echo "no R2R")
  for seed in $(seq 1 "$rounds"); do
    "$build" --headless --autostart --autoplay --seconds 600 --seed "$seed" --frontend "$frontend" | python3 -c '
import json, sys
d = json.loads(sys.stdin.readline())
load = d.get("allocatedBytesPerLoad")
share = d.get("autopilotShare")
print("  %-10s %-7s seed %s: %6.0fx real time = %.2f of the 2000x goal; autopilot %s of the step loop (goal under 5 %%); %6.3f bytes per frame of play (goal 0); %s per scene load over %d loads (11.8 MB when first measured); %d deaths" % (
    sys.argv[1], sys.argv[3], sys.argv[2], d["simulatedSecondsPerWallSecond"], d["simulatedSecondsPerWallSecond"] / 2000,
    "-" if share is None else "%.1f %%" % (share * 100),
    d["allocatedBytesPerFrame"], "-" if load is None else "%.1f MB" % (load / 1e6), d.get("sceneLoads", 0), d["deaths"]))
' "$label" "$seed" "$frontend"
  done
done

echo
echo "== 2. The same runs on a fresh profile that is written during play (a new empty folder each run; goal: 0 bytes per frame of play)"
# The runs above play on an in-memory copy of the profile, so their save points never write a file; these do.
# Seed 6 is one whose run ends, so its crash books the run into the records file inside a frame of play.
for frontend in world overlay; do
  for seed in $(seq 1 "$rounds") 6; do
    "$game" --profile "$work/fresh-$frontend-$seed" --headless --autostart --autoplay --seconds 600 --seed "$seed" --frontend "$frontend" | python3 -c '
import json, sys
d = json.loads(sys.stdin.readline())
load = d.get("allocatedBytesPerLoad")
print("  %-10s %-7s seed %s, writable profile: %6.3f bytes per frame of play (goal 0); %s per scene load over %d loads; %d save errors; %d deaths" % (
    "build", sys.argv[2], sys.argv[1], d["allocatedBytesPerFrame"], "-" if load is None else "%.1f MB" % (load / 1e6),
    d.get("sceneLoads", 0), d.get("saveErrors", 0), d["deaths"]))
' "$seed" "$frontend"
  done
done

echo
echo "== 2. Runner scene reloads as play again does them, on the headless host (bytes per load: to be kept small)"
echo "   before patch files, ground grids, start-up buffers and menu meshes were kept between loads: 8.4 MB (3D menus), 7.9 MB (flat)"
dotnet build -c Release bench/Trailblaze.Bench -v q -nologo >/dev/null
bench/Trailblaze.Bench/bin/Release/net10.0/Trailblaze.Bench --load --rounds "$rounds" | grep "reload" | sed 's/^/  /'

if [ -z "${DISPLAY:-}" ]; then
  if ! command -v Xvfb >/dev/null; then echo "No DISPLAY and no Xvfb: the window figures are left out."; exit 0; fi
  exec 3<> "$work/displayfd"
  Xvfb -displayfd 3 -screen 0 1280x1024x24 >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 50); do [ -s "$work/displayfd" ] && break; sleep 0.1; done
  export DISPLAY=":$(head -n1 "$work/displayfd")"
fi

echo
echo "== 3. Window frame at 540 x 960, vsync off (goal: <= the bare baseline, <= 2x the empty frame)"
echo "   wall time over a fixed number of frames: the game's frames 601-1800 of one autoplay run, the yardsticks' 600 after a warm-up"
export vblank_mode=0
figures=$work/frame-figures
: >"$figures"
for r in $(seq 1 "$rounds"); do
  empty=$("$base" --empty --frames 600 2>/dev/null | sed -n 's/.*: \([0-9.]*\) ms per frame/\1/p')
  meshes=$("$base" --meshes 1103 --frames 600 2>/dev/null | sed -n 's/.*: \([0-9.]*\) ms per frame/\1/p')
  # The same moment of the same run every time: fixed 1/60 s frames, the game's clock standing still.
  game_ms=$(TRAILBLAZE_FIXED_FRAMES=1 TRAILBLAZE_TIME_FROM_FRAME=600 "$game" --autostart --autoplay --seed 3 --frames 1800 2>&1 \
        | sed -n 's/.*Timed frames [0-9]*-[0-9]*: [0-9.]* ms wall, \([0-9.]*\) ms per frame.*/\1/p')
  echo "${game_ms:-nan} ${meshes:-nan} ${empty:-nan}" >>"$figures"
  python3 -c '
import sys
g, m, e = (float(x) for x in sys.argv[1:4])
print("  round %s: game %.2f ms per frame; bare baseline (1103 lit, fogged meshes) %.2f ms -> %.2fx (goal <= 1); empty frame %.2f ms -> %.2fx (goal <= 2)" % (sys.argv[4], g, m, g / m, e, g / e))
' ${game_ms:-nan} ${meshes:-nan} ${empty:-nan} "$r"
done
python3 -c '
import statistics, sys
rows = [[float(x) for x in line.split()] for line in open(sys.argv[1]) if line.strip()]
g, m, e = (statistics.median(col) for col in zip(*rows))
print("  median of %d rounds: game %.2f ms; baseline %.2f ms -> %.2fx; empty %.2f ms -> %.2fx" % (len(rows), g, m, g / m, e, g / e))
' "$figures"
unset vblank_mode

echo
echo "== 4. First drawn frame after launch (goal: <= 1000 ms)"
for build in "$game" "$jit"; do
  label=$([ "$build" = "$game" ] && echo "build" || echo "no R2R")
  for r in $(seq 1 "$rounds"); do
    line=$("$build" --frames 2 2>&1 | grep -o 'Start-up (ms after launch):.*' || true)
    first=$(sed -n 's/.*first frame \([0-9]*\).*/\1/p' <<<"$line")
    echo "  $label round $r: first frame ${first:-?} ms = $(python3 -c "print('%.2f' % (${first:-0} / 1000))") of the 1 s goal   [${line#Start-up (ms after launch): }]"
  done
done
