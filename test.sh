#!/usr/bin/env bash
# Sets up a fresh machine (system packages, NuGet restore), builds in Release and runs every test.
# The window smoke tests run under Xvfb; everything else is headless.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
dpkg -s libgl1 >/dev/null 2>&1 || need+=(libgl1 libglx-mesa0 libgl1-mesa-dri)
dpkg -s libasound2 >/dev/null 2>&1 || need+=(libasound2)
dpkg -s fonts-dejavu-core >/dev/null 2>&1 || need+=(fonts-dejavu-core)
dpkg -s fonts-droid-fallback >/dev/null 2>&1 || need+=(fonts-droid-fallback)
dpkg -s libx11-6 >/dev/null 2>&1 || need+=(libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ]; then
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  else
    sudo apt-get update -qq && sudo DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  fi
fi

# No sound card on build machines: give ALSA a null device so audio opens quietly.
if [ ! -e "$HOME/.asoundrc" ] && [ ! -e /proc/asound/cards -o "$(cat /proc/asound/cards 2>/dev/null)" = "--- no soundcards ---" ]; then
  printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$HOME/.asoundrc" || true
fi

dotnet restore Meadow.slnx
dotnet build Meadow.slnx -c Release --no-restore
xvfb-run -a -s "-screen 0 1280x720x24" dotnet test Meadow.slnx -c Release --no-build --logger "console;verbosity=normal"
