#!/usr/bin/env bash
# Plays every level in a real window under Xvfb (software GL) at 1280x720 with --stats and writes
# docs/performance.md: per level the median frames per second, triangles and draw calls a frame over
# the 300 frames after the briefing, the first second after the briefing and the longest frame.
#
#   scripts/perf-sweep.sh                 # all 20 levels into docs/performance.md
#   scripts/perf-sweep.sh 1 11            # just these levels, table on stdout
#
# FURROW_DESKTOP_DLL=path/to/Furrow.Desktop.dll measures another build (no build step, table on stdout).
# Needs xvfb-run (apt-get install xvfb). Frame times depend on the machine and on what else runs on
# it; the triangle and draw-call counts do not.
set -euo pipefail
cd "$(dirname "$0")/.."

levels=("$@")
write_doc=0
if [ ${#levels[@]} -eq 0 ]; then
    levels=($(seq 1 20))
    write_doc=1
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dll=${FURROW_DESKTOP_DLL:-}
if [ -z "$dll" ]; then
    dotnet build src/Furrow.Desktop -c Release -v quiet -nologo >/dev/null
    dll=src/Furrow.Desktop/bin/Release/net10.0/Furrow.Desktop.dll
else
    write_doc=0
fi

# The briefing is confirmed at 1.5 s (frame 90); the run ends 300 frames later.
cat > "$work/run.txt" <<'EOF'
1.5 tap BriefingOkButton
6.5 end
EOF

# One data folder for the sweep, its first-start tutorial used up beforehand, so no level shows it.
xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --level 1 --frames 5 --data-dir "$work/data" >/dev/null 2>&1 || true

rows=""
for n in "${levels[@]}"; do
    log="$work/level$n.log"
    xvfb-run -a -s "-screen 0 1280x720x24" \
        dotnet "$dll" \
        --level "$n" --script "$work/run.txt" --stats --data-dir "$work/data" >"$log" 2>&1 || true
    row=$(awk -v level="$n" '
        function median(a, k,   i, j, t) {
            for (i = 1; i <= k; i++) for (j = i + 1; j <= k; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
            return k % 2 ? a[(k + 1) / 2] : (a[k / 2] + a[k / 2 + 1]) / 2
        }
        /^stats: [0-9.]+ fps,/ {
            line = $0
            sub(/^stats: /, "", line)
            split(line, f, ", ")
            fps = f[1] + 0; draws = f[2] + 0; tris = f[3] + 0
            longest = f[5]; sub(/longest frame /, "", longest); longest += 0
            to = f[6]; sub(/to frame /, "", to); to += 0
            if (to <= 90) next
            if (!first) { first = 1; firstFps = fps }
            k++; F[k] = fps; D[k] = draws; T[k] = tris
            if (longest > worst) worst = longest
        }
        END {
            if (k == 0) { printf "| %d | (no frames: see the log) | | | | |\n", level; exit }
            printf "| %d | %.1f | %d | %d | %.1f | %d |\n", level, median(F, k), median(T, k), median(D, k), firstFps, worst
        }' "$log")
    echo "$row"
    rows+="$row"$'\n'
done

table="| level | fps (median) | triangles a frame | draw calls a frame | fps, first second after the briefing | longest frame after the briefing (ms) |
|---|---|---|---|---|---|
$rows"

if [ "$write_doc" -eq 1 ]; then
    sim_section=$(awk '/^## Simulation speed/ { keep = 1 } keep' docs/performance.md 2>/dev/null || true)
    {
        echo "# Performance"
        echo
        echo "Written by \`scripts/perf-sweep.sh\` on $(date -u '+%Y-%m-%d %H:%M UTC'): every level in a window under Xvfb"
        echo "(Mesa llvmpipe, software GL) at 1280×720, VSync on, the briefing confirmed at frame 90 and 300"
        echo "frames played after it, read from \`--stats\` (one line a second). $(nproc) cores; load average"
        echo "$(cut -d' ' -f1-3 /proc/loadavg) when the sweep ended (other work on the machine lowers the fps;"
        echo "the triangle and draw-call counts do not change with it)."
        echo
        echo "$table"
        echo "On a software rasteriser the frame time follows the triangles through the geometry stage, so"
        echo "the crops are drawn as merged canopy chunks (two triangles a tile at any distance, eight more"
        echo "within 52 m) and the painted ground as a paint mask over a mesh with a vertex every 8 m (see"
        echo "\`docs/fields.md\`). \`tests/Furrow.Desktop.Tests/FrameBudgetTests.cs\` holds levels 1 and 11 to"
        echo "25,000 triangles and 250 draw calls a frame."
        echo
        echo "Before these changes (same measurement, quieter machine): the harvest levels 11 and 20 drew"
        echo "1,053,230 triangles a frame (871,776 of them wheat) at 7.4 and 7.5 fps; every other field level"
        echo "~181,000 (131,000 of them the big field's painted ground) at 29–48 fps."
        echo
        echo "## Before and after"
        echo
        echo "The \"after\" pictures are taken by \`scripts/field/look-shots.sh\` at the same moments and cameras as"
        echo "the \"before\" ones. Harvested ground is drawn in the field's paint as stubble rows and the ripe"
        echo "canopy is one level surface without tile seams (see \`docs/fields.md\`), at the triangle counts above."
        echo
        echo "| | before | after |"
        echo "|---|---|---|"
        echo "| level 1, start | ![](performance/level01-start-before.png) | ![](performance/level01-start-after.png) |"
        echo "| level 1, ploughing (\`scripts/field/level01-plough.txt\`, 40 s) | ![](performance/level01-ploughing-before.png) | ![](performance/level01-ploughing-after.png) |"
        echo "| level 11, start | ![](performance/level11-start-before.png) | ![](performance/level11-start-after.png) |"
        echo "| level 11, harvesting (\`scripts/field/level11-harvest.txt\`, 16 s) | ![](performance/level11-harvesting-before.png) | ![](performance/level11-harvesting-after.png) |"
        echo
        echo "A published build is compiled ahead of time (\`PublishReadyToRun\` in the desktop project:"
        echo "\`dotnet publish src/Furrow.Desktop -c Release -r linux-x64\`), which cuts the JIT warm-up of the"
        echo "first frames: level 17's first frame took 166–195 ms instead of 256–286 ms under Xvfb."
        # The simulation's own section is measured by a benchmark, not by this sweep: it is kept as it stands.
        if [ -n "$sim_section" ]; then
            echo
            echo "$sim_section"
        fi
    } > docs/performance.md
    echo "wrote docs/performance.md"
else
    echo "$table"
fi
