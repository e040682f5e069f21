#!/bin/sh
# Makes the Debian/Ubuntu package of a Linux release folder (`dotnet publish src/Desktop -r linux-x64`):
# the game in /usr/lib/cuddle-clinic, the command cuddle-clinic, its menu entry and icon.
#   release/make-deb.sh dist/CuddleClinic-linux-x64 OUT_FOLDER
# prints the package's path. A removal takes every file back out (none is made at install time).
set -eu
release=$1
out=$2
here=$(cd "$(dirname "$0")" && pwd -P)
version=$(tr -d ' \n' < "$here/../VERSION")
case "$(basename "$release")" in
    *linux-x64) arch=amd64 ;;
    *linux-arm64) arch=arm64 ;;
    *) echo "make-deb.sh: $release is not a linux-x64 or linux-arm64 release folder" >&2; exit 1 ;;
esac
[ -x "$release/CuddleClinic" ] || { echo "make-deb.sh: no CuddleClinic program in $release" >&2; exit 1; }

root=$(mktemp -d)
trap 'rm -rf "$root"' EXIT
lib="$root/usr/lib/cuddle-clinic"
mkdir -p "$lib" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/icons/hicolor/256x256/apps" \
    "$root/usr/share/doc/cuddle-clinic" "$root/DEBIAN"
cp -R "$release/." "$lib/"
# The folder's own menu helpers are for a copied folder, not for an installed package.
rm -f "$lib/install.sh" "$lib/CuddleClinic.desktop"
ln -s ../lib/cuddle-clinic/CuddleClinic "$root/usr/bin/cuddle-clinic"
cp "$here/CuddleClinic.desktop" "$root/usr/share/applications/cuddle-clinic.desktop"
cp "$here/CuddleClinic.png" "$root/usr/share/icons/hicolor/256x256/apps/cuddle-clinic.png"
cp "$here/../LICENSE" "$root/usr/share/doc/cuddle-clinic/copyright"
cp "$here/../THIRD-PARTY-NOTICES.md" "$here/../CHANGELOG.md" "$root/usr/share/doc/cuddle-clinic/"

find "$root" -type d -exec chmod 0755 {} +
find "$root" -type f -exec chmod 0644 {} +
chmod 0755 "$lib/CuddleClinic"
find "$lib" -type f -name '*.so*' -exec chmod 0755 {} +

size=$(du -sk "$root/usr" | cut -f1)
cat > "$root/DEBIAN/control" <<CONTROL
Package: cuddle-clinic
Version: $version
Architecture: $arch
Maintainer: The Cuddle Clinic team <maintainers@cuddleclinic.invalid>
Installed-Size: $size
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libgl1
Section: games
Priority: optional
Description: pet care game for young children
 Cuddle Clinic is a touch game for children from two to six: pick one of
 seven pets, then give it a check-up, dental care, a meal or a bath by
 dragging tools onto it. Nothing in play needs reading; a grown-ups' corner
 behind a small sum holds the sound and play settings.
CONTROL
mkdir -p "$out"
deb="$out/cuddle-clinic_${version}_$arch.deb"
dpkg-deb --root-owner-group --build "$root" "$deb" >/dev/null
echo "$deb"
