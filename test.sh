#!/usr/bin/env bash
# Sets up a fresh machine (system packages, NuGet restore), builds in Release and runs every test.
# The window smoke tests run under Xvfb; everything else is headless.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
scripts/setup.sh
dotnet restore Meadow.slnx -p:Configuration=Release
dotnet build Meadow.slnx -c Release --no-restore
xvfb-run -a -s "-screen 0 1280x720x24" dotnet test Meadow.slnx -c Release --no-build --logger "console;verbosity=normal"
