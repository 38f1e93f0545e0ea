#!/usr/bin/env bash
# Publishes the game for each runtime given (default: all four) and packs one archive each into
# artifacts/dist: Mengbao-<rid>.tar.gz for Linux, Mengbao-<rid>.zip for Windows and for macOS (the .app).
# Each archive unpacks to a folder that runs as it is: self-contained, with its data, fonts and icon.
#   tools/publish.sh                 # linux-x64 win-x64 osx-x64 osx-arm64
#   tools/publish.sh linux-x64       # one of them
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
((${#rids[@]} > 0)) || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
dist=artifacts/dist
mkdir -p "$dist"

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | linux-arm64 | win-x64 | win-arm64 | osx-x64 | osx-arm64) ;;
    *) echo "publish.sh: unknown runtime '$rid'" >&2; exit 2 ;;
  esac
  echo "publish.sh: $rid"
  dotnet publish src/Mengbao.Desktop -c Release -r "$rid" -p:DebugType=none -nologo -v:quiet
  out="artifacts/publish/Mengbao.Desktop/release_$rid"
  name="Mengbao-$rid"
  stage="artifacts/dist/stage/$name"
  rm -rf "$stage" "$dist/$name".*
  mkdir -p "$(dirname "$stage")"
  case "$rid" in
    linux-*)
      cp -a "$out" "$stage"
      tar -C "$(dirname "$stage")" -czf "$dist/$name.tar.gz" "$name"
      ;;
    win-*)
      cp -a "$out" "$stage"
      (cd "$(dirname "$stage")" && zip -qr -9 "../$name.zip" "$name")
      ;;
    osx-*)
      mkdir -p "$stage"
      cp -a "artifacts/publish/Mengbao.Desktop/Mengbao-$rid.app" "$stage/Mengbao.app"
      (cd "$(dirname "$stage")" && zip -qry -9 "../$name.zip" "$name")
      ;;
  esac
  rm -rf "$stage"
  ls -l "$dist/$name".* | awk '{ printf "publish.sh: %s %.1f MB\n", $NF, $5 / 1048576 }'
done
rmdir "$dist/stage" 2>/dev/null || true
