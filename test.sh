#!/usr/bin/env bash
# Runs every test of the solution. Tests that open a real window need a display: without one,
# the run goes through xvfb-run when it is installed.
set -euo pipefail
cd "$(dirname "$0")"
run=(dotnet test Tovra.slnx -c Release --logger "console;verbosity=minimal" "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}"
fi
exec "${run[@]}"
