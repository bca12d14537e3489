#!/usr/bin/env bash
# Installs artifacts/singoff_VERSION_amd64.deb as a player would (apt-get, which also brings what it depends on; as
# root only, else dpkg -x into a folder, or with SINGOFF_UNPACK_ONLY=1) and plays the tutorial with the installed
# `singoff`, with no dotnet on the PATH, DOTNET_ROOT unset and a new home: the game must win it.
set -euo pipefail
cd "$(dirname "$0")/.."
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
deb=$PWD/artifacts/singoff_${version}_amd64.deb
[ -f "$deb" ] || { echo "check-installed: $deb is missing: run tools/package.sh linux first" >&2; exit 1; }
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1 && [ "${SINGOFF_UNPACK_ONLY:-}" != 1 ]; then
  # apt-get fetches what the package depends on; package lists never read on this machine are read first.
  if ! DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$deb" >/dev/null; then
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$deb" >/dev/null
  fi
  game=/usr/bin/singoff
  echo "check-installed: installed $deb"
else
  dpkg-deb -x "$deb" "$tmp/root"
  # /usr/bin/singoff points into /opt/singoff, which an unpacked copy only has under its own folder.
  game=$tmp/root/opt/singoff/singoff
  echo "check-installed: unpacked $deb into $tmp/root"
fi
mkdir -p "$tmp/bin" "$tmp/home"
ln -s "$game" "$tmp/bin/singoff"
ln -s "$(command -v readlink)" "$tmp/bin/readlink"
report=$(env -i HOME="$tmp/home" PATH="$tmp/bin" singoff --headless --play Tutorial --autoplay --report - 2>"$tmp/log") || {
  cat "$tmp/log" >&2
  echo "check-installed: the installed game failed" >&2
  exit 1
}
if ! grep -q '"outcome": "won"' <<<"$report"; then
  echo "$report" >&2
  echo "check-installed: the installed game did not win the tutorial" >&2
  exit 1
fi
echo "check-installed: $(grep -o '"outcome": "won"' <<<"$report") with $game, no dotnet on the PATH"
