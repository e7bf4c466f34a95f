#!/usr/bin/env bash
# Installs the system packages the desktop window and its smoke test need, and the sqlite3 tool the locked-store
# bench holds the preference store with (Debian). Safe to run twice.
set -euo pipefail
packages=(xvfb xauth libgl1 libglx0 libglvnd0 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxxf86vm1 libx11-xcb1 libasound2 fonts-dejavu-core xdotool sqlite3)
missing=()
for p in "${packages[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
if [ ${#missing[@]} -eq 0 ]; then
  exit 0
fi
if [ "$(id -u)" -ne 0 ]; then
  echo "Missing system packages: ${missing[*]} (install them with sudo apt-get install)" >&2
  exit 0
fi
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq
apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
