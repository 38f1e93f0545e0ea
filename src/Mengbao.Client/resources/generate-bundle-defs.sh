#!/bin/sh
# Regenerates BundleDefs.g.cs from the asset key list (src/Mengbao.AssetBuilder/Catalog/AssetKeys.txt)
# with the bundle builder's --bundle-defs option, so the constant naming rule lives in one place.
# Run it after changing the key list and commit the result. The bundles it builds on the way go to
# a temporary folder.
set -eu
repo=$(cd "$(dirname "$0")/../../.." && pwd)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet run --project "$repo/src/Mengbao.AssetBuilder" --artifacts-path "${ARTIFACTS:-$out/artifacts}" -- \
    --source "$repo/assets/bundles" --out "$out/data" \
    --bundle-defs "$repo/src/Mengbao.Client/resources/BundleDefs.g.cs" \
    --bundle-defs-namespace Mengbao.Client.Resources
