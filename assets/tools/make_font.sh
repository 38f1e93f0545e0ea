#!/bin/sh
# Rebuilds the font subsets of assets/bundles/font from Noto Sans SC (SIL OFL 1.1).
# Needs npm and Debian's fonttools (pyftsubset). See assets/README.md.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../bundles/font"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
(cd "$work" && npm pack --silent @expo-google-fonts/noto-sans-sc@0.4.3 >/dev/null && tar xzf ./*.tgz)
src="$work/package"
subset() { # face kind output
    python3 "$here/font_unicodes.py" "$2" > "$work/$2.txt"
    pyftsubset "$src/$1" --unicodes-file="$work/$2.txt" --layout-features='*' \
        --no-hinting --drop-tables+=BASE --output-file="$out/$3"
}
subset 400Regular/NotoSansSC_400Regular.ttf main NotoSansSC-Regular.ttf
subset 400Regular/NotoSansSC_400Regular.ttf fallback NotoSansSC-fallback-all.ttf
subset 700Bold/NotoSansSC_700Bold.ttf bold FontBlue.ttf
cp "$src/LICENSE_FONT" "$out/OFL.txt"
