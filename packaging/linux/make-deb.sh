#!/usr/bin/env bash
# Builds singoff_VERSION_amd64.deb with dpkg-deb from a staged Linux build (tools/package.sh calls it):
#   make-deb.sh STAGE ICONS VERSION OUT
# The game goes to /opt/singoff as it is in the tarball, /usr/games/singoff (and /usr/bin/singoff) link to its launcher, the menu entry and the
# icon at every size go where desktops look. Runs lintian over the package when lintian is installed: an error fails.
set -euo pipefail
stage=$1 icons=$2 version=$3 out=$4
here=$(cd "$(dirname "$0")" && pwd)
deb=$out/singoff_${version}_amd64.deb
root=$(mktemp -d)
trap 'rm -rf "$root"' EXIT
umask 022
# mktemp made the root private; the package's top entry carries its mode, and dpkg -x gives it to the folder it fills.
chmod 0755 "$root"

mkdir -p "$root/opt" "$root/usr/bin" "$root/usr/games" "$root/usr/share/applications" "$root/usr/share/doc/singoff" "$root/usr/share/lintian/overrides" "$root/DEBIAN"
cp -a "$stage" "$root/opt/singoff"
# The tarball's own menu entry and icon are for players who unpack it; the package installs its own.
rm -f "$root/opt/singoff/singoff.desktop" "$root/opt/singoff/singoff.png"
# Only the launcher, the host and the native libraries are executable; the managed assemblies and the content are data.
find "$root/opt/singoff" -type f -exec chmod 0644 {} +
find "$root/opt/singoff" -type d -exec chmod 0755 {} +
chmod 0755 "$root/opt/singoff/singoff" "$root/opt/singoff/app/Singoff.Desktop" "$root/opt/singoff/app/createdump"
# A game's command lives in /usr/games; /usr/bin/singoff finds it also where /usr/games is not on the PATH.
ln -s /opt/singoff/singoff "$root/usr/games/singoff"
ln -s ../games/singoff "$root/usr/bin/singoff"
install -m 0644 "$here/singoff.desktop" "$root/usr/share/applications/singoff.desktop"
for f in "$icons"/singoff-*.png; do
  size=${f##*/singoff-}
  size=${size%.png}
  install -D -m 0644 "$f" "$root/usr/share/icons/hicolor/${size}x${size}/apps/singoff.png"
done
install -m 0644 "$here/copyright" "$root/usr/share/doc/singoff/copyright"
sed "s/@VERSION@/$version/g; s/@DATE@/$(date -u -R -d "@${SOURCE_DATE_EPOCH:-$(date +%s)}")/" "$here/changelog" | gzip -n -9 > "$root/usr/share/doc/singoff/changelog.gz"
install -m 0644 "$here/lintian-overrides" "$root/usr/share/lintian/overrides/singoff"
mkdir -p "$root/usr/share/man/man6"
sed "s/@VERSION@/$version/g" "$here/singoff.6" | gzip -n -9 > "$root/usr/share/man/man6/singoff.6.gz"

# What the native code links against, as dpkg-shlibdeps finds it from the system's packages, then what raylib and
# .NET load at run time by name (dlopen), which no tool can see: OpenGL, X11 and its extensions (GLFW), ALSA
# (miniaudio; Debian renamed the package for the 64-bit time change, hence the alternative) and ICU (.NET's
# globalisation, one soname per ICU release).
elves=()
while IFS= read -r -d '' f; do
  if [ "$(head -c 4 "$f" | od -An -c | tr -d ' ')" = "177ELF" ]; then elves+=("-e$f"); fi
done < <(find "$root/opt/singoff" -type f -print0)
shl=$(mktemp -d)
mkdir -p "$shl/debian"
printf 'Source: singoff\n\nPackage: singoff\nArchitecture: amd64\n' > "$shl/debian/control"
if ! linked=$(cd "$shl" && dpkg-shlibdeps -O --ignore-missing-info -l"$root/opt/singoff/app" "${elves[@]}" 2>"$shl/log"); then
  cat "$shl/log" >&2
  echo "make-deb.sh: dpkg-shlibdeps could not work out the libraries' packages" >&2
  exit 1
fi
linked=$(sed -n 's/^shlibs:Depends=//p' <<<"$linked")
rm -rf "$shl"
loaded="libgl1, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, libasound2t64 | libasound2, libicu76 | libicu74 | libicu72 | libicu71 | libicu70 | libicu67"
depends=${linked:+$linked, }$loaded

size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
sed "s/@VERSION@/$version/g; s/@SIZE@/$size/; s/@DEPENDS@/$depends/" "$here/control" > "$root/DEBIAN/control"
(cd "$root" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | LC_ALL=C sort -z | xargs -0 md5sum > DEBIAN/md5sums)
chmod 0644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "package:   $deb ($(du -h "$deb" | cut -f1)); Depends: $depends"

if command -v lintian >/dev/null 2>&1; then
  # Errors fail the build; warnings are printed for the maintainer to weigh.
  lintian --fail-on error --tag-display-limit 0 "$deb"
  echo "package:   lintian: no errors"
else
  echo "package:   lintian is not installed: the .deb was not checked (apt-get install lintian)" >&2
fi
