#!/usr/bin/env bash
# Release builds of the game, one per runtime: bash tools/release.sh [--single-file] [RID...]
#   RID: linux-x64, win-x64, osx-arm64 (all three when none is named).
# Each build lands in artifacts/release/RID/ with everything it reads at run time beside the
# executable (levels, translations, fonts and their licences, the icon) and needs no installed .NET:
#   linux-x64  compiled ahead of time (NativeAOT): orbfall, the window and SQLite libraries, content/,
#              orbfall.desktop and orbfall.png; packed as orbfall-VERSION-linux-x64.tar.gz and, where
#              dpkg-deb is at hand, orbfall_VERSION_amd64.deb (installs to /opt/orbfall, /usr/bin/orbfall,
#              the menu entry and the icon).
#   win-x64    one self-contained, trimmed file, a windowed program: orbfall.exe with its two libraries
#              and content/; packed as orbfall-VERSION-win-x64.zip.
#   osx-arm64  Orbfall.app (Contents/MacOS/orbfall, Info.plist, the icon, the content in Resources),
#              self-contained and trimmed;
#              packed as orbfall-VERSION-osx-arm64.tar.gz. Built here it is not signed: on the Mac,
#              codesign --force --deep -s - Orbfall.app signs it for that machine.
# Windows and macOS cannot be compiled ahead of time from Linux, so those two are single files.
# --single-file makes the Linux build a single file too (to compare with the compiled one).
# No .pdb, .dbg or .xml files go into a build.
set -euo pipefail
cd "$(dirname "$0")/.."

single=false
rids=()
for a in "$@"; do
  case "$a" in
    --single-file) single=true ;;
    linux-x64|win-x64|osx-arm64) rids+=("$a") ;;
    -h|--help) sed -n '2,21p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "release: unknown runtime or option '$a' (linux-x64, win-x64, osx-arm64, --single-file)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

project=src/Orbfall.Desktop/Orbfall.Desktop.csproj
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$project" | head -1)
out=artifacts/release
mkdir -p "$out"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# What every release build shares: Release, no symbols, no documentation files.
common=(-c Release -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false -p:SatelliteResourceLanguages=en)
# Trimmed, with its code compiled ahead for the runtime (ReadyToRun: a trimmed framework loses the
# shared runtime's own, which would start a third of a
# second slower than the framework-dependent game).
single_file=(--self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:EnableCompressionInSingleFile=true
  -p:IncludeNativeLibrariesForSelfExtract=false)

publish() { # rid dir aot|single
  local rid=$1 dir=$2 kind=$3
  rm -rf "$dir"
  local args=("${common[@]}" -r "$rid" -o "$dir")
  if [ "$kind" = aot ]; then args+=(-p:PublishAot=true -p:StripSymbols=true); else args+=("${single_file[@]}"); fi
  echo "== $rid ($kind) -> $dir"
  dotnet publish "$project" "${args[@]}" -nologo -clp:ErrorsOnly
  find "$dir" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.xml' -o -name '*.dwarf' \) -delete
  rm -rf "$dir"/*.dSYM
}

size_of() { du -sh "$1" | cut -f1; }

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64)
      dir="$out/linux-x64"
      if $single; then publish linux-x64 "$dir" single; else publish linux-x64 "$dir" aot; fi
      cp packaging/linux/orbfall.desktop packaging/icon/orbfall.png "$dir/"
      tarball="$out/orbfall-$version-linux-x64.tar.gz"
      tar -C "$out" --transform "s,^linux-x64,orbfall-$version," --owner=0 --group=0 -czf "$tarball" linux-x64
      echo "   $(size_of "$dir") in $dir; $(size_of "$tarball") packed in $tarball"
      if command -v dpkg-deb >/dev/null; then
        root=$(mktemp -d)
        chmod 755 "$root"
        mkdir -p "$root/DEBIAN" "$root/opt/orbfall" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/icons/hicolor/512x512/apps"
        cp -r "$dir"/. "$root/opt/orbfall/"
        rm "$root/opt/orbfall/orbfall.desktop" "$root/opt/orbfall/orbfall.png"
        ln -s /opt/orbfall/orbfall "$root/usr/bin/orbfall"
        cp packaging/linux/orbfall.desktop "$root/usr/share/applications/"
        cp packaging/icon/orbfall.png "$root/usr/share/icons/hicolor/512x512/apps/"
        sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$(du -sk "$root/opt" | cut -f1)/" packaging/linux/control >"$root/DEBIAN/control"
        deb="$out/orbfall_${version}_amd64.deb"
        dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
        rm -rf "$root"
        echo "   $(size_of "$deb") in $deb"
      fi
      ;;
    win-x64)
      dir="$out/win-x64"
      publish win-x64 "$dir" single
      archive="$out/orbfall-$version-win-x64.zip"
      rm -f "$archive"
      (cd "$dir" && zip -qr9 "$OLDPWD/$archive" .)
      echo "   $(size_of "$dir") in $dir; $(size_of "$archive") packed in $archive"
      ;;
    osx-arm64)
      stage="$out/obj-osx-arm64"
      publish osx-arm64 "$stage" single
      dir="$out/osx-arm64"
      app="$dir/Orbfall.app"
      rm -rf "$dir"
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      cp -r "$stage"/. "$app/Contents/MacOS/"
      rm -rf "$stage"
      # Data belongs in Resources (codesign seals only code under MacOS); the game finds it beside
      # its executable through a link.
      mv "$app/Contents/MacOS/content" "$app/Contents/Resources/content"
      ln -s ../Resources/content "$app/Contents/MacOS/content"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$app/Contents/Info.plist"
      cp packaging/icon/orbfall.icns "$app/Contents/Resources/orbfall.icns"
      printf 'APPL????' >"$app/Contents/PkgInfo"
      tarball="$out/orbfall-$version-osx-arm64.tar.gz"
      tar -C "$dir" --owner=0 --group=0 -czf "$tarball" Orbfall.app
      echo "   $(size_of "$app") in $app; $(size_of "$tarball") packed in $tarball"
      ;;
  esac
done
