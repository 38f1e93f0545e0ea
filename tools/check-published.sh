#!/usr/bin/env bash
# Unpacks the Linux archive that tools/publish.sh made into a fresh folder and plays it to the login
# screen under Xvfb, with its own server on free loopback ports: a package that does not run fails here.
#   tools/check-published.sh [archive]     # default: artifacts/dist/Mengbao-linux-x64.tar.gz
set -euo pipefail
cd "$(dirname "$0")/.."

archive="${1:-artifacts/dist/Mengbao-linux-x64.tar.gz}"
[[ -f "$archive" ]] || { echo "check-published.sh: no $archive; run tools/publish.sh linux-x64 first" >&2; exit 2; }
command -v xvfb-run >/dev/null || { echo "check-published.sh: needs xvfb-run (.ci/run installs it)" >&2; exit 2; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
tar -C "$work" -xzf "$archive"
program="$work/Mengbao-linux-x64/Mengbao.Desktop"
data="$work/Mengbao-linux-x64/Data/Resources"

read -r http hall room < <(python3 -c '
import socket
socks = [socket.socket() for _ in range(3)]
for s in socks: s.bind(("127.0.0.1", 0))
print(*[s.getsockname()[1] for s in socks])')
sed -e "s/\"HallPort\": *[0-9]*/\"HallPort\": $hall/" -e "s/\"RoomPort\": *[0-9]*/\"RoomPort\": $room/" "$data/Config.json" > "$work/Config.json"
sed -e "s#127.0.0.1:[0-9]*#127.0.0.1:$http#" "$data/HttpConfig.json" > "$work/HttpConfig.json"
cat > "$work/login.txt" <<SCRIPT
wait-visible //LoginViewUI/VisitorButton 60
screenshot $work/login.png
quit
SCRIPT

XDG_DATA_HOME="$work/data" XDG_STATE_HOME="$work/state" XDG_CONFIG_HOME="$work/config" ALSOFT_DRIVERS=null \
  timeout 180 xvfb-run -a -s '-screen 0 1600x900x24' "$program" --window 1334x750 \
  --config "$work/Config.json" --http-config "$work/HttpConfig.json" --script "$work/login.txt"
size=$(stat -c %s "$work/login.png")
# A blank or black frame compresses to a few kilobytes; the login screen is far larger.
((size > 100000)) || { echo "check-published.sh: the login screenshot is only $size bytes" >&2; exit 1; }
echo "check-published.sh: the published program reached the login screen ($size-byte screenshot)"
