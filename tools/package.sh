#!/usr/bin/env bash
# Makes the player packages into artifacts/, from a clean clone: self-contained builds (the .NET runtime inside),
# the version from Directory.Build.props in every name.
#   tools/package.sh [linux] [windows] [macos]     (all three when none is named)
#     linux:   singoff-VERSION-linux-x64.tar.gz and singoff_VERSION_amd64.deb (lintian runs over it when installed)
#     windows: singoff-VERSION-win-x64.zip
#     macos:   singoff-VERSION-osx-arm64.tar.gz and singoff-VERSION-osx-x64.tar.gz (Singoff.app bundles)
# The icon is rendered first by tools/Singoff.Icon, which needs a display: xvfb-run is used when DISPLAY is unset.
# Needs the .NET SDK, dpkg-deb (and dpkg-shlibdeps, from dpkg-dev) for the .deb, zip for the Windows archive.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
want_linux=0 want_windows=0 want_macos=0
[ $# -gt 0 ] || set -- linux windows macos
for t in "$@"; do
  case "$t" in
    linux) want_linux=1 ;;
    windows) want_windows=1 ;;
    macos) want_macos=1 ;;
    *) echo "package.sh: unknown target '$t' (linux, windows, macos)" >&2; exit 2 ;;
  esac
done

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "package.sh: no plain x.y.z <Version> in Directory.Build.props" >&2; exit 1; }
# One time for every file in the archives (the last commit's, or SOURCE_DATE_EPOCH's): the same tree packs the same.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || echo 315532800)}
out=$root/artifacts
work=$out/work
mkdir -p "$out"
rm -rf "$work"
mkdir -p "$work"
say() { echo "package: $*"; }
timed() { local s=$SECONDS; "$@"; say "  ($((SECONDS - s)) s)"; }

# Ready-to-run code (start-up compiled ahead of time), not trimmed, not single-file: README's "Packaging" says why.
# No symbols or API docs for players.
publish_flags=(-c Release --self-contained -nologo -v q -p:PublishReadyToRun=true -p:DebugType=none
  -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false)

icons=$out/icon
say "icon -> $icons"
icon_cmd=(dotnet run -c Release --project tools/Singoff.Icon -- "$icons")
if [ -z "${DISPLAY:-}" ]; then icon_cmd=(xvfb-run -a -s "-screen 0 640x480x24" "${icon_cmd[@]}"); fi
render_icon() {
  if ! "${icon_cmd[@]}" > "$work/icon.log" 2>&1; then
    cat "$work/icon.log" >&2
    echo "package.sh: the icon could not be rendered" >&2
    exit 1
  fi
}
timed render_icon

# publish RID DIR [extra msbuild properties]: the game's files for RID in DIR, checked for the RID's own native raylib.
publish() {
  local rid=$1 dir=$2
  shift 2
  say "publish $rid"
  timed dotnet publish src/Singoff.Desktop -r "$rid" "${publish_flags[@]}" -o "$dir" "$@"
  local lib
  case "$rid" in
    linux-x64) lib=libraylib.so ;;
    win-x64) lib=raylib.dll ;;
    osx-*) lib=libraylib.dylib ;;
  esac
  [ -f "$dir/$lib" ] || { echo "package.sh: $rid: no $lib in the published build (Raylib-cs's runtimes/$rid/native)" >&2; exit 1; }
  [ -n "$(ls -A "$dir/content" 2>/dev/null)" ] || { echo "package.sh: $rid: no content in the published build" >&2; exit 1; }
}

player_readme() {
  sed "s/@VERSION@/$version/g" packaging/README-players.txt > "$1"
}

# A folder packed as an archive in artifacts/, its entries in a fixed order with one owner and time.
pack_tar() {
  local parent=$1 name=$2
  tar -C "$parent" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" -cf - "$name" | gzip -n -9 > "$out/$3"
  say "  $out/$3 ($(du -h "$out/$3" | cut -f1))"
}

if [ $want_linux = 1 ]; then
  t0=$SECONDS
  name=singoff-$version-linux-x64
  stage=$work/$name
  publish linux-x64 "$stage/app"
  # raylib ships with its symbols; players need none. The runtime's LTTng trace provider is loaded only where
  # liblttng-ust is installed, for tracing the runtime itself: left out, it is one library less to depend on.
  strip --strip-unneeded "$stage/app/libraylib.so"
  rm -f "$stage/app/libcoreclrtraceptprovider.so"
  install -m 0755 packaging/linux/singoff "$stage/singoff"
  install -m 0644 packaging/linux/singoff.desktop "$stage/singoff.desktop"
  install -m 0644 "$icons/singoff-256.png" "$stage/singoff.png"
  player_readme "$stage/README.txt"
  pack_tar "$work" "$name" "$name.tar.gz"
  packaging/linux/make-deb.sh "$stage" "$icons" "$version" "$out"
  say "linux: $((SECONDS - t0)) s"
fi

if [ $want_windows = 1 ]; then
  t0=$SECONDS
  name=singoff-$version-win-x64
  stage=$work/$name
  publish win-x64 "$stage" -p:SingoffIcon="$icons/singoff.ico" -p:SingoffWindowsGui=true
  # The host finds the game's assembly by the name built into it, so it can carry the game's own name.
  mv "$stage/Singoff.Desktop.exe" "$stage/Singoff.exe"
  player_readme "$stage/README.txt"
  rm -f "$out/$name.zip"
  (cd "$work" && TZ=UTC find "$name" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} + && find "$name" -print | LC_ALL=C sort | zip -q -X -9 "$out/$name.zip" -@)
  say "  $out/$name.zip ($(du -h "$out/$name.zip" | cut -f1))"
  say "windows: $((SECONDS - t0)) s"
fi

if [ $want_macos = 1 ]; then
  for rid in osx-arm64 osx-x64; do
    t0=$SECONDS
    name=singoff-$version-$rid
    stage=$work/$name
    app=$stage/Singoff.app/Contents
    publish "$rid" "$app/MacOS"
    mv "$app/MacOS/Singoff.Desktop" "$app/MacOS/Singoff"
    mkdir -p "$app/Resources"
    install -m 0644 "$icons/singoff.icns" "$app/Resources/singoff.icns"
    sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Info.plist"
    printf 'APPL????' > "$app/PkgInfo"
    player_readme "$stage/README.txt"
    pack_tar "$work" "$name" "$name.tar.gz"
    say "$rid: $((SECONDS - t0)) s"
  done
fi
say "done: $out"
