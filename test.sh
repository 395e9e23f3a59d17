#!/usr/bin/env bash
# Sets up a fresh machine (system packages, NuGet restore), builds in Release and runs every test.
# The window smoke tests run under Xvfb; everything else is headless. -noreset: the test processes open and close
# windows independently, and an X server that resets whenever its last client leaves refuses the next one meanwhile.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
scripts/setup.sh --test
dotnet restore Meadow.slnx
dotnet build Meadow.slnx -c Release --no-restore
# Several checkouts may test at once on one machine: each searches for a free display from its own random start
# (-n before -a: -a searches upward from the number -n gives). The test projects run one after another (-m:1):
# their windows share the display, and a window another project opens on top takes the pointer's clicks.
xvfb-run -n $((100 + RANDOM % 800)) -a -s "-screen 0 1280x720x24 -noreset" dotnet test Meadow.slnx -c Release --no-build -m:1 --logger "console;verbosity=normal"
