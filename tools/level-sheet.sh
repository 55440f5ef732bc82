#!/usr/bin/env bash
# A contact sheet of levels from the real window, for docs and level reviews:
#   [MODE=WaterPipe] tools/level-sheet.sh OUT.png [FIRST LAST] [start|play] [FRAMES]
# MODE is the mode whose levels are shown (Sluvia unless set).
# start (default) shows each level before a move; play shows it FRAMES frames into its recorded
# solution (60 frames a second; the loading screen takes the first second or two).
# Needs xvfb-run and ImageMagick's montage; builds the desktop host first.
set -euo pipefail
cd "$(dirname "$0")/.."
game_mode="${MODE:-Sluvia}"
out="$1"; first="${2:-1}"; last="${3:-40}"; what="${4:-start}"; frames="${5:-300}"
dotnet build -c Release -nologo -v q src/Rivulet.Desktop >/dev/null
shots="$(mktemp -d)"
for n in $(seq "$first" "$last"); do
  mode=--level; [ "$what" = play ] && mode=--play-solution
  xvfb-run -a -s "-screen 0 1280x1024x24" src/Rivulet.Desktop/bin/Release/net10.0/Rivulet \
    --data-dir "$shots/data-$n" --mute "$mode" "$game_mode:$n" --frames "$frames" --screenshot "$shots/$(printf %02d "$n").png" >/dev/null 2>&1 || true
done
montage "$shots"/*.png -tile 10x -geometry 216x384+3+3 -background '#20242c' "$out"
rm -rf "$shots"
echo "$out"
