#!/usr/bin/env bash
# Plays every level in a real window under Xvfb (software GL) at 1280x720 with --stats and writes
# docs/performance.md: per level the median frames per second, triangles and draw calls a frame and
# processor time a frame over the 300 frames after the briefing, the first second after the
# briefing, the longest frame and when the first frame was shown; then the start to the first frame
# of the menu and of level 1, for the built program and for "dotnet run" as the README runs it.
#
#   scripts/perf-sweep.sh                 # all 20 levels into docs/performance.md
#   scripts/perf-sweep.sh 1 11            # just these levels, table on stdout
#   PERF_START=1 scripts/perf-sweep.sh 1  # ... and the start to the first frame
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
        /^stats: first frame shown/ { shown = $5 + 0 }
        /^stats: [0-9.]+ fps,/ {
            line = $0
            sub(/^stats: /, "", line)
            split(line, f, ", ")
            fps = f[1] + 0; draws = f[2] + 0; tris = f[3] + 0
            longest = f[5]; sub(/longest frame /, "", longest); longest += 0
            to = f[6]; sub(/to frame /, "", to); to += 0
            cpu = f[10]; sub(/processor /, "", cpu); cpu += 0
            if (to <= 90) next
            if (!first) { first = 1; firstFps = fps }
            k++; F[k] = fps; D[k] = draws; T[k] = tris; C[k] = cpu
            if (longest > worst) worst = longest
        }
        END {
            if (k == 0) { printf "| %d | (no frames: see the log) | | | | | | |\n", level; exit }
            printf "| %d | %.1f | %d | %d | %.1f | %.1f | %d | %d |\n", level, median(F, k), median(T, k), median(D, k), median(C, k), firstFps, worst, shown
        }' "$log")
    echo "$row"
    rows+="$row"$'\n'
done

table="| level | fps (median) | triangles a frame | draw calls a frame | processor ms a frame | fps, first second after the briefing | longest frame after the briefing (ms) | first frame shown (ms after start) |
|---|---|---|---|---|---|---|---|
$rows"

# Start to the first frame, seven runs each (the median; a start varies by ±50 ms): the built program straight from the
# process start, and "dotnet run" from the command (its build check included), both over the sweep's
# data folder (started before, so holding the runtime's record of what it compiled at start); and the
# built program over a new data folder each time (a first start, from the record the build made).
cat > "$work/start.sh" <<'EOF'
how=$1; dll=$2; shift 2
t0=$(date +%s.%N)
if [ "$how" = run ]; then dotnet run --project src/Furrow.Desktop -- "$@"; else dotnet "$dll" "$@"; fi 2>/dev/null |
    awk -v t0="$t0" -v how="$how" '/^stats: first frame shown/ {
        if (how != "run") print $5; else printf "%d\n", ($(NF - 1) - t0) * 1000 }'
EOF
fresh=0
start_ms() { # built|first|run, then the game's arguments
    local how=$1; shift
    local data="$work/data"
    if [ "$how" = first ]; then fresh=$((fresh + 1)); data="$work/first$fresh"; fi
    xvfb-run -a -s "-screen 0 1280x720x24" bash "$work/start.sh" "$how" "$dll" "$@" --frames 3 --stats --data-dir "$data" | head -1
}
median() { printf '%s\n' "$@" | sort -n | sed -n "$(( ($# + 1) / 2 ))p"; }
start_rows=""
if [ "$write_doc" -eq 1 ] || [ -n "${PERF_START:-}" ]; then
    for what in menu level1; do
        args=(); label="plain start (splash, then menu)"
        [ "$what" = level1 ] && { args=(--level 1); label="level 1"; }
        b=(); f=(); r=()
        for i in 1 2 3 4 5 6 7; do
            b+=("$(start_ms built "${args[@]}")"); f+=("$(start_ms first "${args[@]}")"); r+=("$(start_ms run "${args[@]}")")
        done
        row="| $label | $(median "${b[@]}") | $(median "${f[@]}") | $(median "${r[@]}") |"
        echo "$row"
        start_rows+="$row"$'\n'
    done
fi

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
        echo "Start to the first frame (ms, median of seven runs): the built program (\`dotnet $dll\`) from"
        echo "the process start over a data folder it has started with before; the same over a new data"
        echo "folder each time (a player's first start); and \`dotnet run --project src/Furrow.Desktop\` from"
        echo "the command, its build check included (nothing to rebuild)."
        echo
        echo "| start | built program | built program, first start | dotnet run |"
        echo "|---|---|---|---|"
        echo -n "$start_rows"
        echo
        echo "With ~14-19 k triangles a frame the software rasteriser's time goes to the pixels it shades"
        echo "(the frame took 78 ms on one rasteriser thread at 1280×720 and ~25 ms at 640×360). So the"
        echo "surface shader is compiled once per combination of the features a material uses (main texture,"
        echo "lighting, fog, vertex-colour mode), because llvmpipe runs every branch of a shader for every"
        echo "pixel; opaque surfaces are drawn last-made first with a strict depth test, so the ground layers"
        echo "under a field, a canopy or a machine are not shaded where covered (the picture is the same);"
        echo "the sky is drawn after them at the far plane, filling only what they leave uncovered; fully"
        echo "transparent UI quads are not drawn. Per frame \`--stats\` prints the game's step,"
        echo "building the draw calls and presenting (where the rasteriser's threads finish), and the"
        echo "process's processor time, all threads included. The crops are drawn as merged canopy chunks"
        echo "and the painted ground as a paint mask over a coarse mesh (see \`docs/fields.md\`);"
        echo "\`tests/Furrow.Desktop.Tests/FrameBudgetTests.cs\` holds levels 1 and 11 to 25,000 triangles and"
        echo "250 draw calls a frame."
        echo
        echo "A window run checks its arguments, then opens the window while a worker opens the preferences,"
        echo "builds the first scene and prepares it (its Starts run and its UI laid out, as the first frame"
        echo "would begin); a \"LOADING...\" card shows until then. \`--stats\` prints the start's steps (runtime,"
        echo "preferences, window, loading shown, scene built, scene, first step, first draw, shown); the table"
        echo "above counts the level's first frame, not the card. The first run on a machine also fills Mesa's"
        echo "shader cache (~/.cache/mesa_shader_cache): without it the first frame's draw takes ~1 s instead of"
        echo "~50 ms (MESA_SHADER_CACHE_DISABLE=true shows it); every run after that reads the cache."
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
        echo "Every Release build of the program is compiled ahead of time (ReadyToRun images replace the"
        echo "assemblies in bin/ after the build, as \`dotnet publish\` would make them), tiered PGO is off, and the"
        echo "runtime keeps a record of the methods it still had to compile at start (generic code over the"
        echo "game's types) in the data folder, \`startup.jitprofile\`, which the next start compiles on spare"
        echo "cores ahead of need; the build makes one by starting level 1 once, headless, and a new data folder"
        echo "starts from a copy of it (without it a first start took ~0.53 s instead of ~0.43 s)."
        echo "Mipmaps are made on the processor (a software GL compiled a blit program"
        echo "for each texture, ~100 ms of the first frame), and the music bed is synthesised with a sine"
        echo "recurrence (~65 ms of the level's build before)."
        # The simulation's own section is measured by a benchmark, not by this sweep: it is kept as it stands.
        if [ -n "$sim_section" ]; then
            echo
            echo "$sim_section"
        fi
    } > docs/performance.md
    echo "wrote docs/performance.md"
else
    echo "$table"
    [ -n "$start_rows" ] && printf '| start | built program | built program, first start | dotnet run |\n|---|---|---|---|\n%s' "$start_rows"
fi
