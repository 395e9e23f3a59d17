#!/usr/bin/env bash
# Sets up a fresh machine and runs the host on its built-in defaults: a window (or pass --headless), the local
# content server on loopback, the whole boot road. Extra arguments go to the App (--frames N, --demo NAME, ...).
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
scripts/setup.sh
if [ -z "${DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]]; then
  echo "No DISPLAY: running headless (the log shows the road)." >&2
  set -- --headless "$@"
fi
exec dotnet run -c Release --project src/Meadow.App -- "$@"
