#!/usr/bin/env bash
# Runs every test of the solution and ends with one summary line. Tests that open a real window
# need a display: without one, the run goes through xvfb-run when it is installed. Tests that type
# and click through the X server (trait Display=Own) run afterwards on a display of their own, since
# keys go to whichever window has the focus and the other window tests open windows at the same time.
set -uo pipefail
cd "$(dirname "$0")"
log=$(mktemp)
trap 'rm -f "$log"' EXIT

run() {
  local cmd=(dotnet test "$@" -c Release --logger "console;verbosity=minimal")
  if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    # -noreset: without it the server resets whenever its last window closes, and a test class that opens
    # the next window at that moment fails to reach the display.
    cmd=(xvfb-run -a -s "-screen 0 1280x720x24 -noreset" "${cmd[@]}")
  fi
  "${cmd[@]}" 2>&1 | tee -a "$log"
  return "${PIPESTATUS[0]}"
}

run Tovra.slnx --filter "Display!=Own" "$@"
status=$?
run tests/Desktop.Tests/Tovra.Desktop.Tests.csproj --no-build --filter "Display=Own" "$@" || status=$?

passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "Tests: $passed passed, $failed failed, $skipped skipped"
exit "$status"
