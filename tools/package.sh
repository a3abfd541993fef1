#!/usr/bin/env bash
# Player builds: one self-contained executable per system (no .NET SDK or runtime needed to play),
# in dist/<rid>/. Default: linux-x64 and win-x64; name others (osx-arm64, linux-arm64...) to build those.
#
#   tools/package.sh [RID...]
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
for rid in "${rids[@]}"; do
  echo "package: $rid"
  rm -rf "dist/$rid"
  dotnet publish src/Sinkhole.Desktop -c Release -r "$rid" --self-contained -nologo -v q \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:EnableCompressionInSingleFile=true \
    -p:DebugType=embedded -o "dist/$rid"
  ls -l "dist/$rid"
done
