#!/usr/bin/env bash
# Plays a new player's first minute by hand in the window, on an X server of its own, with real keys and clicks
# (xdotool), and takes a picture of each moment into docs/screenshots/first-minute/:
#
#   docs/screenshots/first-minute.sh            # English
#   docs/screenshots/first-minute.sh Arabic     # or any language of the game
#
# Each run starts with fresh data and demo folders, as on a new device. It waits for the game's own log lines
# ("Runner===daily reward offered", "Runner===tutorial shows: jump", ...) before it presses or shoots, so a slow
# machine only makes it slower. After the tutorial it lets the runner crash to show the revive offer, declines it
# and shoots the result; a second start on the same folders shows the board and the missions on the home screen.
set -euo pipefail

language="${1:-English}"
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="${OUT:-$here/first-minute}"
display="${DISPLAY_NUMBER:-:187}"
host="$repo/src/Desktop/bin/Release/net10.0/Tovra.Desktop.dll"
name="$(echo "$language" | tr '[:upper:]' '[:lower:]')"
# The screens mirror their rows in a right-to-left language.
side=1
[[ "$language" != Arabic ]] || side=-1

fail() { echo "first-minute.sh: $*" >&2; exit 1; }
for tool in Xvfb xdotool import; do command -v "$tool" >/dev/null || fail "$tool is needed (apt-get install xvfb xdotool imagemagick)"; done
if [[ "${SKIP_BUILD:-0}" != 1 ]]; then
    dotnet build "$repo/src/Desktop/Tovra.Desktop.csproj" -c Release -v quiet -nologo >/dev/null || fail "the desktop host does not build"
fi
mkdir -p "$out"
work="$(mktemp -d)"
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
host_pid=""
cleanup() {
    [[ -z "$host_pid" ]] || kill -TERM "$host_pid" 2>/dev/null || true
    kill "$xvfb" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT
sleep 1
export DISPLAY="$display"

# start LOG: the host in the window on the shared folders, its output in LOG.
start() {
    dotnet "$host" --data-dir "$work/data" --demo-dir "$work/demo" --language "$language" --mute --frames 30000 >"$1" 2>&1 &
    host_pid=$!
}
# waitfor LOG TEXT: until the log has a line with TEXT (at most two minutes).
waitfor() {
    for _ in $(seq 1 600); do grep -qF -- "$2" "$1" && return 0; sleep 0.2; done
    fail "the game never logged \"$2\" (see $1)"
}
shot() {
    sleep "$2"
    import -window root "$out/$name-$1.png"
    # Fewer colours keep the pictures small; the flat-shaded screens lose nothing visible.
    convert "$out/$name-$1.png" -strip -colors 256 -define png:compression-level=9 "PNG8:$out/$name-$1.png" || true
    echo "$name-$1.png"
}
# click X Y: a press at a point given from the centre of the 1280 x 720 window, y up (the UI's units there).
click() { xdotool mousemove --window "$window" $((640 + $1)) $((360 - $2)) click 1; }
key() { xdotool key --window "$window" "$1"; }
stop() { kill -TERM "$host_pid"; wait "$host_pid" || true; host_pid=""; }

first="$work/first.txt"
start "$first"
waitfor "$first" "Runner===daily reward offered"
window="$(xdotool search --sync --name '^Tovra$' | head -1)"
shot daily 1.0
click 0 -155                                   # Claim
waitfor "$first" "Runner===daily reward: day 1"
click 0 -70                                    # Start
waitfor "$first" "Runner===tutorial shows: switch"; shot tutorial-switch 0.5; key Left
waitfor "$first" "Runner===tutorial shows: jump";   shot tutorial-jump 0.5;   key space
waitfor "$first" "Runner===tutorial shows: slide";  shot tutorial-slide 0.5;  key s
waitfor "$first" "Runner===tutorial shows: strike"; shot tutorial-strike 0.5; key j
waitfor "$first" "Runner===tutorial done"
# Hands off: the next obstacle ends the run, and the revive is offered for the daily reward's coins.
waitfor "$first" "Runner===revive offered";         shot revive 0.6
click $((140 * side)) -50                      # No thanks
waitfor "$first" "Runner===screen result";          shot result 1.5
stop

second="$work/second.txt"
start "$second"
waitfor "$second" "Runner===screen home"
window="$(xdotool search --sync --name '^Tovra$' | head -1)"
shot home-board 1.0
click $((110 * side)) -170                     # Power-ups
shot upgrades 0.8
stop

# The bot plays the third start; its magnet shows the power-up at work and its ring in the HUD.
third="$work/third.txt"
dotnet "$host" --data-dir "$work/data" --demo-dir "$work/demo" --mute --autoplay 90 --seed 7 --frames 30000 >"$third" 2>&1 &
host_pid=$!
waitfor "$third" "Runner===power-up: magnet";       shot magnet 0.8
stop
grep -hE "Runner===(daily|tutorial|revive|mission|board|power-up)" "$first" "$second" "$third" || true
