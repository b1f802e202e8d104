#!/usr/bin/env bash
# Builds the installable packages of the game: a self-contained publish per platform, without debug symbols or
# build tools. Linux gets a tar.gz laid out as a prefix (bin/, lib/, share/) with a desktop entry, the icon and
# AppStream metadata; Windows a zip; macOS a tar.gz of the published folder.
#
#   packaging/package.sh [RID ...]      (default: linux-x64 win-x64 osx-arm64; output in dist/)
#   SKYREND_DIST=DIR packaging/package.sh linux-x64
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
dist=${SKYREND_DIST:-$root/dist}
app_id=io.github.skyrend.Skyrend
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(dotnet msbuild src/Skyrend/Skyrend.csproj -getProperty:Version -nologo | tr -d '[:space:]')
mkdir -p "$dist"

publish() {  # rid outdir
  rm -rf "$2"
  dotnet publish src/Skyrend/Skyrend.csproj -c Release -r "$1" --self-contained -nologo -v quiet \
    -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false -o "$2"
  # The crash-dump helper of the runtime is a diagnostic tool, not part of the game.
  rm -f "$2"/createdump "$2"/createdump.exe "$2"/*.pdb
  if ls "$2" | grep -q -i -E 'TableBaker'; then
    echo "package: build tool left in $2" >&2; exit 1
  fi
}

# The icon is drawn by the game's own code; the build machine's framework-dependent output can write it.
icon=$(mktemp --suffix=.png)
trap 'rm -f "$icon"' EXIT
dotnet build src/Skyrend/Skyrend.csproj -c Release -nologo -v quiet >/dev/null
dotnet src/Skyrend/bin/Release/net10.0/Skyrend.dll --write-icon "$icon"

for rid in "${rids[@]}"; do
  name=skyrend-$version-$rid
  stage=$dist/stage/$name
  rm -rf "$stage"
  case $rid in
    linux-*)
      publish "$rid" "$stage/lib/skyrend"
      mkdir -p "$stage/bin" "$stage/share/applications" "$stage/share/metainfo" \
        "$stage/share/icons/hicolor/256x256/apps"
      ln -s ../lib/skyrend/Skyrend "$stage/bin/skyrend"
      cp packaging/linux/$app_id.desktop "$stage/share/applications/"
      sed "s/@VERSION@/$version/; s/@DATE@/$(date -u +%Y-%m-%d)/" packaging/linux/$app_id.metainfo.xml \
        > "$stage/share/metainfo/$app_id.metainfo.xml"
      cp "$icon" "$stage/share/icons/hicolor/256x256/apps/$app_id.png"
      tar -C "$dist/stage" -czf "$dist/$name.tar.gz" "$name"
      echo "package: $dist/$name.tar.gz"
      ;;
    win-*)
      publish "$rid" "$stage"
      cp "$icon" "$stage/skyrend.png"
      (cd "$dist/stage" && python3 -m zipfile -c "$dist/$name.zip" "$name")
      echo "package: $dist/$name.zip"
      ;;
    osx-*)
      publish "$rid" "$stage"
      cp "$icon" "$stage/skyrend.png"
      tar -C "$dist/stage" -czf "$dist/$name.tar.gz" "$name"
      echo "package: $dist/$name.tar.gz"
      ;;
    *) echo "package: unknown runtime $rid" >&2; exit 2 ;;
  esac
done
