#!/usr/bin/env bash
# Makes the release packages of the game, one per system, named by the version in Directory.Build.props:
#   Delve-<version>-linux-x64.tar.gz   the program (./Delve), its libraries, a .desktop entry and the icons
#   Delve-<version>-win-x64.zip        Delve.exe, a windowed program with the icon embedded, and its libraries
#   Delve-<version>-osx-arm64.zip      Delve.app, for Apple silicon Macs (unsigned)
#   Delve-<version>-osx-x64.zip        Delve.app, for Intel Macs (unsigned)
# Every program is self-contained (no .NET to install) and precompiled for its system. The managed code is one
# file; the native libraries (SDL, OpenAL, SQLite) sit beside it, where the window library looks for them.
#
# usage: build/package.sh [--out FOLDER] [RUNTIME...]
#   --out FOLDER   where the packages go (default: artifacts/release in the repository)
#   RUNTIME        linux-x64, win-x64, osx-arm64 or osx-x64; all four when none is named
# Needs the .NET 10 SDK and tar; the runtime packs of the other systems come from NuGet on the first run.
set -euo pipefail

repo="$(cd "$(dirname "$0")/.." && pwd)"
out="$repo/artifacts/release"
targets=()
usage() { echo "usage: build/package.sh [--out FOLDER] [linux-x64|win-x64|osx-arm64|osx-x64 ...]" >&2; exit 2; }
while (($# > 0)); do
  case "$1" in
    --out) (($# >= 2)) || usage; out="$2"; shift 2 ;;
    --out=*) out="${1#--out=}"; shift ;;
    linux-x64 | win-x64 | osx-arm64 | osx-x64) targets+=("$1"); shift ;;
    -h | --help) usage ;;
    *) echo "package.sh: unknown target or option '$1'" >&2; usage ;;
  esac
done
((${#targets[@]} > 0)) || targets=(linux-x64 win-x64 osx-arm64 osx-x64)
mkdir -p "$out"
out="$(cd "$out" && pwd)"

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
desktop="$repo/src/Delve.Desktop/Delve.Desktop.csproj"
version="$(dotnet msbuild "$desktop" -nologo -getProperty:Version)"
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || { echo "package.sh: no version in Directory.Build.props (got '$version')" >&2; exit 1; }
work="$out/.work"
rm -rf "$work"
mkdir -p "$work"

# The icons are drawn by the game's own art code.
dotnet run --project "$repo/build/Delve.Packaging" -c Release -- icons "$work/icons" >/dev/null
packager() { dotnet "$repo/build/Delve.Packaging/bin/Release/net10.0/Delve.Packaging.dll" "$@" >/dev/null; }

publish() { # runtime, folder, extra properties...
  local rid="$1" to="$2"
  shift 2
  echo "package.sh: publishing for $rid"
  # Self-contained and single-file come with DelveReleasePackage (Delve.Desktop.csproj).
  dotnet publish "$desktop" -c Release -r "$rid" -nologo -v:quiet -p:DelveReleasePackage=true "$@" -o "$to"
  # The launcher is named after the game, not the project.
  local exe=""
  [[ "$rid" == win-* ]] && exe=".exe"
  mv "$to/Delve.Desktop$exe" "$to/Delve$exe"
  rm -f "$to"/*.pdb
  # The NuGet cache keeps the native libraries readable by their owner only; installed for every user of
  # the machine they must be readable (and loadable) by all.
  chmod -R u+rwX,go+rX,go-w "$to"
  find "$to" -maxdepth 1 -type f \( -name '*.so*' -o -name '*.dylib' -o -name '*.dll' -o -name Delve -o -name Delve.exe \) -exec chmod 755 {} +
}

for rid in "${targets[@]}"; do
  name="Delve-$version-$rid"
  stage="$work/$rid"
  made="$out/$name.zip"
  case "$rid" in
    linux-x64)
      top="$stage/$name"
      publish "$rid" "$top"
      mkdir -p "$top/icons"
      for n in 16 32 48 64 128 256 512; do cp "$work/icons/delve-$n.png" "$top/icons/"; done
      cp "$work/icons/delve.png" "$top/delve.png"
      cp "$repo/build/linux/delve.desktop" "$top/delve.desktop"
      cp "$repo/build/linux/install-desktop-entry.sh" "$top/install-desktop-entry.sh"
      chmod 755 "$top/Delve" "$top/install-desktop-entry.sh"
      made="$out/$name.tar.gz"
      tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$made" "$name"
      ;;
    win-x64)
      top="$stage/$name"
      publish "$rid" "$top" -p:DelveIconFile="$work/icons/delve.ico"
      packager zip "$stage" "$made"
      ;;
    osx-*)
      app="$stage/Delve.app"
      publish "$rid" "$app/Contents/MacOS"
      mkdir -p "$app/Contents/Resources"
      cp "$work/icons/delve.icns" "$app/Contents/Resources/delve.icns"
      sed "s/@VERSION@/$version/g" "$repo/build/macos/Info.plist" >"$app/Contents/Info.plist"
      printf 'APPL????' >"$app/Contents/PkgInfo"
      chmod 755 "$app/Contents/MacOS/Delve"
      packager zip "$stage" "$made"
      ;;
  esac
  echo "package.sh: made $made"
done
rm -rf "$work"
