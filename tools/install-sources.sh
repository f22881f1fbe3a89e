#!/usr/bin/env bash
# Installs the source art that tools/PatternMaker builds the game's pictures from.
# The game itself never needs these: the finished pictures are committed under assets/.
#   npm packages (pinned in tools/sources/package.json and package-lock.json) -> tools/sources/node_modules
#   Debian's openclipart-svg (public domain drawings)                         -> /usr/share/openclipart/svg
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"

cd "$here/sources"
if [ -f package-lock.json ]; then
  npm ci --no-audit --no-fund --ignore-scripts
else
  npm install --no-audit --no-fund --ignore-scripts
fi

if [ ! -d /usr/share/openclipart/svg ]; then
  sudo=""
  if [ "$(id -u)" -ne 0 ]; then sudo="sudo"; fi
  $sudo apt-get update -q
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -q openclipart-svg
fi
echo "Picture sources installed."
