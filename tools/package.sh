#!/usr/bin/env bash
# Makes the downloads: for each runtime, a self-contained, composite ReadyToRun build of the game (no .NET
# needed on the player's machine; the native raylib library beside the executable, no single-file
# self-extraction), packed and named with the version and the runtime:
#   Timberhold-<version>-linux-x64.tar.gz    a folder with the Timberhold executable (execute bits kept)
#   Timberhold-<version>-win-x64.zip         a folder with Timberhold.exe
#   Timberhold-<version>-osx-x64.zip         Timberhold.app (Intel Macs)
#   Timberhold-<version>-osx-arm64.zip       Timberhold.app (Apple silicon Macs)
# and SHA256SUMS beside them.
#   usage: tools/package.sh [RUNTIME...]     (all four when none is named)
#   OUT=folder for the packages (artifacts/packages by default)
# Needs the .NET 10 SDK, tar and gzip, and zip for the Windows and macOS packages.
set -euo pipefail
cd "$(dirname "$0")/.."

runtimes=("$@")
[ ${#runtimes[@]} -gt 0 ] || runtimes=(linux-x64 win-x64 osx-x64 osx-arm64)
out=$(mkdir -p "${OUT:-artifacts/packages}" && cd "${OUT:-artifacts/packages}" && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/timberhold-package-XXXXXX")
trap 'rm -rf "$work"' EXIT
needed=(tar gzip)
case " ${runtimes[*]} " in *" win-"*|*" osx-"*) needed+=(zip) ;; esac
for tool in "${needed[@]}"; do
  command -v "$tool" >/dev/null || { echo "package.sh needs $tool (apt-get install -y $tool)"; exit 2; }
done
version=$(dotnet msbuild src/Timberhold.Desktop -getProperty:Version | tail -n 1)
[ -n "$version" ] || { echo "package.sh: no version in the project"; exit 2; }

for runtime in "${runtimes[@]}"; do
  case $runtime in
    linux-x64|win-x64|osx-x64|osx-arm64) ;;
    *) echo "package.sh: no package for $runtime (linux-x64, win-x64, osx-x64, osx-arm64)"; exit 2 ;;
  esac
  name=Timberhold-$version-$runtime
  # The x64 code is compiled ahead for the processors of the last decade (AVX2, FMA: x86-64-v3), so
  # that the vector arithmetic the game's placements use is compiled too and the start JIT-compiles
  # almost nothing. An older processor refuses that code and runs the game JIT-compiled: it works,
  # and starts in about twice the time.
  instructions=()
  case $runtime in *-x64) instructions=(-p:PublishReadyToRunCrossgen2ExtraArgs=--instruction-set:x86-64-v3) ;; esac
  publish=$work/$runtime/publish
  rm -rf "${work:?}/$runtime"
  echo "== $name"
  dotnet publish src/Timberhold.Desktop -c Release -r "$runtime" --self-contained \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true "${instructions[@]}" -p:PublishSingleFile=false -p:DebugType=none -o "$publish" -nologo -v quiet
  # The executable takes the game's name; it finds its program by the name built into it, not its own.
  case $runtime in
    win-*) mv "$publish/Timberhold.Desktop.exe" "$publish/Timberhold.exe" ;;
    *) mv "$publish/Timberhold.Desktop" "$publish/Timberhold"; chmod 755 "$publish/Timberhold" ;;
  esac
  native=$(case $runtime in linux-*) echo libraylib.so ;; win-*) echo raylib.dll ;; osx-*) echo libraylib.dylib ;; esac)
  [ -f "$publish/$native" ] || { echo "package.sh: $native is not beside the executable"; exit 1; }

  case $runtime in
    linux-*)
      mv "$publish" "$work/$runtime/$name"
      rm -f "$out/$name.tar.gz"
      tar -C "$work/$runtime" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
      ;;
    win-*)
      mv "$publish" "$work/$runtime/$name"
      rm -f "$out/$name.zip"
      (cd "$work/$runtime" && zip -q -r -X "$out/$name.zip" "$name")
      ;;
    osx-*)
      app=$work/$runtime/Timberhold.app
      mkdir -p "$app/Contents/Resources"
      mv "$publish" "$app/Contents/MacOS"
      cp src/Timberhold.Desktop/Assets/Icon/timberhold.icns "$app/Contents/Resources/Timberhold.icns"
      sed "s/@VERSION@/$version/g" tools/macos/Info.plist > "$app/Contents/Info.plist"
      rm -f "$out/$name.zip"
      # -y keeps links as links; zip keeps the execute bits, which Finder's unpacking honours.
      (cd "$work/$runtime" && zip -q -r -y -X "$out/$name.zip" Timberhold.app)
      ;;
  esac
done

cd "$out"
shopt -s nullglob
packages=(Timberhold-"$version"-*.tar.gz Timberhold-"$version"-*.zip)
sha256sum "${packages[@]}" > SHA256SUMS
echo "== $out"
ls -l "${packages[@]}" SHA256SUMS
