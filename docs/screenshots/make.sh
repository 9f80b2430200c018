#!/usr/bin/env bash
# Makes the README's screenshots of the runner game from autoplay runs of the desktop host under Xvfb.
#
#   docs/screenshots/make.sh            # all shots into docs/screenshots/
#   SEED=3 docs/screenshots/make.sh     # another road (the default seed has a strike and a fever)
#
# The crash comes from a run in which the bot lets an obstacle hit it after MISS metres (the build setting
# game.botMissesAfter, given in a settings overlay); the wide and tall shots are the run in other windows; the harbour shot is the second
# theme published as an update over the demo's own package, as the README tells it (the update's log must say
# totalDownloadCount === 1).
#
# Each shot is one run of the host in a 960x540 window with fresh --data-dir/--demo-dir folders, so the game
# starts as on a new device. The run is seeded and advances in fixed steps, so after the home screen every moment
# comes at the same game time; only the boot before it takes a varying number of frames. The game logs the
# moments ("Runner===screen home", "Runner===strike at 60 m", "Runner===fever 1 at 166 m", ...): the script
# finds each moment in a headless run first, takes the shot at the frame that should show it, reads the shot
# run's own log and, if the picture was taken too early or too late after the moment, takes it again at the
# corrected frame.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="${OUT:-$here}"
seed="${SEED:-8}"
miss="${MISS:-60}"
autoplay="${AUTOPLAY:-40}"
window="${WINDOW:-960x540}"
fps=60
host="$repo/src/Desktop/bin/Release/net10.0/Tovra.Desktop.dll"

# The daily reward's panel would cover the home screen and the wardrobe on a fresh start; it has pictures of its
# own (first-minute.sh), so these runs leave it out.
export TOVRA__game__dailyReward=off

fail() { echo "make.sh: $*" >&2; exit 1; }
command -v xvfb-run >/dev/null || fail "xvfb-run is needed (apt-get install xvfb)"

if [[ "${SKIP_BUILD:-0}" != 1 ]]; then
    dotnet build "$repo/src/Desktop/Tovra.Desktop.csproj" -c Release -v quiet -nologo >/dev/null || fail "the desktop host does not build"
fi
[[ -f "$host" ]] || fail "no desktop host at $host"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# Seconds of the day of a log line ("2026-12-24 02:47:35.755 ...").
seconds() { awk '{ split($2, t, ":"); printf "%.3f\n", t[1] * 3600 + t[2] * 60 + t[3] }'; }
# Time of the first log line that contains $2 in log $1, or nothing.
when() { grep -F -m1 -- "$2" "$1" | seconds || true; }

# run NAME [host options...]: one run with fresh folders; prints the path of its log.
run() {
    local name="$1"; shift
    local dir="$work/$name"
    rm -rf "$dir"; mkdir -p "$dir"
    "$@" --data-dir "$dir/data" --demo-dir "$dir/demo" --autoplay "$autoplay" --seed "$seed" >"$dir/out.txt" 2>&1 \
        || fail "the host failed in run $name: $(tail -n 1 "$dir/out.txt")"
    echo "$dir/data/logs/tovra.log"
}

headless=(dotnet "$host" --headless)
windowed=(xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$host")

# The wardrobe opens from the home screen; the host's option opens it before autoplay presses Start. Opening it
# changes nothing after Start, so the headless run opens it too and logs its moment with the others.
wardrobe=()
if dotnet "$host" --help 2>/dev/null | grep -q -- "--wardrobe"; then wardrobe=(--wardrobe); fi

total=$(( (autoplay + 12) * fps ))
echo "finding the moments in a headless run of seed $seed ..."
probe="$(run probe "${headless[@]}" --frames "$total" "${wardrobe[@]}")"
probe_start="$(when "$probe" "Tovra===start")"

optimise() {
    # Fewer colours keep the pictures small; the flat-shaded scenes lose nothing visible.
    if command -v pngquant >/dev/null; then pngquant --force --skip-if-larger --output "$1" -- "$1" || true
    elif command -v optipng >/dev/null; then optipng -quiet -o2 "$1"
    elif command -v convert >/dev/null; then convert "$1" -strip -colors 256 -define png:compression-level=9 "PNG8:$1"
    fi
}

# shot NAME "LOG TEXT" SECONDS-AFTER MIN MAX [extra host options...]: the picture SECONDS-AFTER the moment,
# accepted when the shot's log puts it between MIN and MAX seconds after the moment.
shot() {
    local name="$1" moment="$2" after="$3" min="$4" max="$5"; shift 5
    # ONLY="strike fever" makes just those.
    if [[ -n "${ONLY:-}" && " $ONLY " != *" $name "* ]]; then return; fi
    local at
    at="$(when "$probe" "$moment")"
    [[ -n "$at" ]] || { echo "skipped $name: seed $seed never logs \"$moment\" in $autoplay s (try another SEED)"; return; }
    local frame
    frame="$(awk -v a="$at" -v s="$probe_start" -v d="$after" -v f="$fps" 'BEGIN { printf "%d", (a - s + d) * f }')"
    for attempt in 1 2 3 4 5; do
        local log
        log="$(run "$name-$attempt" "${windowed[@]}" --window "$window" --frames "$frame" --screenshot "$work/$name.png" "$@")"
        local taken start seen delta
        taken="$(when "$log" "Tovra===screenshot")"
        start="$(when "$log" "Tovra===start")"
        seen="$(when "$log" "$moment")"
        # Not reached yet: expect the moment where the headless run had it, counted from this run's start.
        [[ -n "$seen" ]] || seen="$(awk -v s="$start" -v a="$at" -v p="$probe_start" 'BEGIN { printf "%.3f", s + a - p }')"
        delta="$(awk -v t="$taken" -v m="$seen" 'BEGIN { printf "%.3f", t - m }')"
        if awk -v d="$delta" -v lo="$min" -v hi="$max" 'BEGIN { exit !(d >= lo && d <= hi) }' && grep -qF -- "$moment" "$log"; then
            cp "$work/$name.png" "$out/$name.png"
            optimise "$out/$name.png"
            echo "$name.png: frame $frame, $delta s after \"$moment\" ($(( $(stat -c %s "$out/$name.png") / 1024 )) KiB)"
            return
        fi
        frame="$(awk -v f="$frame" -v d="$delta" -v want="$after" -v r="$fps" 'BEGIN { n = f + (want - d) * r; printf "%d", n < 1 ? 1 : n }')"
        echo "$name: the shot came $delta s after \"$moment\"; again at frame $frame"
    done
    fail "no $name shot within [$min, $max] s after \"$moment\" in 5 runs"
}

shot home     "Runner===screen home"  0.5 0.2 0.95
if [[ ${#wardrobe[@]} -gt 0 ]]; then
    # Autoplay presses Start a second after the home screen: the picture comes well before that.
    shot wardrobe "Runner===screen wardrobe" 0.5 0.2 0.8 --wardrobe
else
    echo "skipped wardrobe: this build of the game has no way to open the wardrobe from the command line (--wardrobe)"
fi
# The first run begins with the tutorial; the run shot comes once it is done.
shot run      "Runner===tutorial done" 3.0 2.0 4.5
shot strike   "Runner===strike at"    0.15 0.03 0.5
shot fever    "Runner===fever 1 at"   1.5 0.6 4.0
shot result   "Runner===screen result" 1.5 0.8 6.0

# The run in a wide and in a tall window.
window=1600x600; shot run-wide "Runner===tutorial done" 5.0 4.0 6.5
window=540x960; shot run-tall "Runner===tutorial done" 5.0 4.0 6.5
window="${WINDOW:-960x540}"

# A crash: the bot lets an obstacle hit it, the hero falls, the camera shakes and time slows for a moment.
printf '{ "game": { "botMissesAfter": %s } }\n' "$miss" >"$work/miss.json"
probe="$(run probe-crash "${headless[@]}" --frames "$total" --settings-overlay "$work/miss.json")"
probe_start="$(when "$probe" "Tovra===start")"
shot crash "Runner===crash at" 0.5 0.3 0.9 --settings-overlay "$work/miss.json"

if [[ -n "${ONLY:-}" && " $ONLY " != *" harbour "* ]]; then exit 0; fi

# The second theme as an update: the demo publishes its own package (town), then a package whose level names the
# harbour is published by hand over it, and the next start downloads that one bundle and runs through the harbour.
update="$work/update"
rm -rf "$update"; mkdir -p "$update"
dotnet "$host" --headless --frames 300 --data-dir "$update/data" --demo-dir "$update/demo" >"$update/first.txt" 2>&1 \
    || fail "the first start before the update failed: $(tail -n 1 "$update/first.txt")"
cp -r "$repo/assets/package" "$update/assets"
sed -i 's/"theme": "town"/"theme": "harbour"/' "$update/assets/Runner/level.json"
pack="$repo/src/Pack/bin/Release/net10.0/Tovra.Pack.dll"
[[ -f "$pack" ]] || dotnet build "$repo/src/Pack/Tovra.Pack.csproj" -c Release -v quiet -nologo >/dev/null
dotnet "$pack" build --assets "$update/assets" --logic "$(dirname "$host")/packing/Assembly-GameLogic.dll" \
    --key "$update/demo/keys/manifest-signing.key" --out "$update/demo/builds/harbour" --package-version harbour >/dev/null
dotnet "$pack" publish --build "$update/demo/builds/harbour" --root "$update/demo/content" --tree TEST --app-version 1.0.0 >/dev/null
frame=$(( $(awk -v a="$(when "$probe" "Runner===tutorial done")" -v s="$probe_start" 'BEGIN { printf "%d", (a - s) * 60 }') + 3 * fps ))
for attempt in 1 2 3; do
    xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$host" --window "$window" --data-dir "$update/data" --demo-dir "$update/demo" \
        --autoplay "$autoplay" --seed "$seed" --frames "$frame" --screenshot "$work/harbour.png" >"$update/out-$attempt.txt" 2>&1 \
        || fail "the start after the update failed: $(tail -n 1 "$update/out-$attempt.txt")"
    log="$update/data/logs/tovra.log"
    grep -qF 'Runner===world "harbour"' "$log" || fail "the start after the update does not run through the harbour"
    if grep -qF "Runner===screen run" "$log" && [[ "$(grep -c 'Runner===screen run' "$log")" -ge "$attempt" ]]; then
        grep -F "totalDownloadCount ===" "$log" | tail -n 1 | grep -qF "totalDownloadCount === 1" || fail "the update took more than the changed bundle"
        cp "$work/harbour.png" "$out/harbour.png"; optimise "$out/harbour.png"
        echo "harbour.png: frame $frame, after the update of one bundle ($(( $(stat -c %s "$out/harbour.png") / 1024 )) KiB)"
        break
    fi
    frame=$(( frame + 2 * fps ))
done
