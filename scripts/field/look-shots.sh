#!/usr/bin/env bash
# Takes the four field pictures of docs/performance.md at their fixed cameras, in a window under Xvfb
# (1280x720): level 1 and level 11 at the start (briefing confirmed at 1.5 s, picture at 6.5 s), level 1
# ploughing (level01-plough.txt, 40 s) and level 11 harvesting (level11-harvest.txt, 16 s). A script run
# steps fixed 1/60 s frames, so every run shows the same moment.
#
#   scripts/field/look-shots.sh                 # into docs/performance/*-after.png
#   scripts/field/look-shots.sh /tmp/shots      # into that folder instead
#
# Needs xvfb-run (apt-get install xvfb).
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:-docs/performance}
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build src/Furrow.Desktop -c Release -v quiet -nologo >/dev/null
dll=src/Furrow.Desktop/bin/Release/net10.0/Furrow.Desktop.dll
x() { xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" "$@" --data-dir "$work/data" >"$work/log-$RANDOM.txt" 2>&1 || true; }
# One data folder, its first-start tutorial used up beforehand, so no level shows it.
x --level 1 --frames 5

# shot LEVEL SCRIPT TIME FILE: the script's timed actions up to TIME, a picture at TIME, then the end.
shot() {
    local s="$work/$(basename "$4").txt"
    awk -v t="$3" -v f="$4" '
        / screenshot / || / end$/ { next }
        { if ($1 + 0 >= t + 0 && !done) { print t " screenshot " f; print t + 0.1 " end"; done = 1 } print }
        END { if (!done) { print t " screenshot " f; print t + 0.1 " end" } }' "$2" > "$s"
    x --level "$1" --script "$s"
}
printf '1.5 tap BriefingOkButton\n' > "$work/start.txt"
shot 1 "$work/start.txt" 6.5 "$(realpath "$out")/level01-start-after.png" &
shot 11 "$work/start.txt" 6.5 "$(realpath "$out")/level11-start-after.png" &
shot 1 scripts/field/level01-plough.txt 40 "$(realpath "$out")/level01-ploughing-after.png" &
shot 11 scripts/field/level11-harvest.txt 16 "$(realpath "$out")/level11-harvesting-after.png" &
wait
ls -l "$out"/*-after.png
