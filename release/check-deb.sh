#!/bin/sh
# Installs the .deb into a scratch root (a dpkg database of its own, so the machine is left alone),
# checks its menu entry and icon, starts the installed game in the window for a few frames, removes
# the package and checks that nothing of it is left.
#   release/check-deb.sh cuddle-clinic_1.0.0_amd64.deb
set -eu
deb=$1
root=$(mktemp -d)
trap 'rm -rf "$root"' EXIT
mkdir -p "$root/var/lib/dpkg/info" "$root/var/lib/dpkg/updates"
: > "$root/var/lib/dpkg/status"
# The scratch root has none of the system's packages, so the dependencies are the machine's own.
dpkg --root="$root" --force-depends --force-not-root --force-script-chrootless -i "$deb" >"$root/dpkg.log" 2>&1 \
    || { cat "$root/dpkg.log"; echo "check-deb.sh: dpkg could not install $deb" >&2; exit 1; }

fail() { echo "check-deb.sh: $*" >&2; exit 1; }
entry="$root/usr/share/applications/cuddle-clinic.desktop"
[ -f "$entry" ] || fail "no menu entry"
desktop-file-validate "$entry" || fail "the menu entry does not validate"
grep -qx 'Exec=cuddle-clinic' "$entry" || fail "the menu entry does not start cuddle-clinic"
[ -f "$root/usr/share/icons/hicolor/256x256/apps/cuddle-clinic.png" ] || fail "no icon"
[ -x "$root/usr/bin/cuddle-clinic" ] || fail "no cuddle-clinic command"
version=$(dpkg-deb -f "$deb" Version)
got=$("$root/usr/bin/cuddle-clinic" --version)
[ "$got" = "Cuddle Clinic $version" ] || fail "--version says \"$got\", the package is $version"

# A few frames in the window (headless when there is no display), on throwaway data and cache folders.
data=$(mktemp -d)
mode=""
[ -n "${DISPLAY:-}" ] || mode=--headless
XDG_CACHE_HOME="$data/cache" "$root/usr/bin/cuddle-clinic" $mode --frames 60 --data-dir "$data/saves" >"$data/out.txt" 2>&1 \
    || { cat "$data/out.txt"; rm -rf "$data"; fail "the installed game did not run"; }
rm -rf "$data"

dpkg --root="$root" --force-not-root --force-script-chrootless -r cuddle-clinic >/dev/null
left=$(find "$root" \( -path "$root/var/lib/dpkg" -o -path "$root/dpkg.log" \) -prune -o ! -type d -print)
[ -z "$left" ] || fail "left behind after removal: $left"
[ ! -e "$root/usr/lib/cuddle-clinic" ] || fail "/usr/lib/cuddle-clinic is left behind after removal"
dpkg --root="$root" -s cuddle-clinic >/dev/null 2>&1 && fail "still listed as installed"
echo "$deb: ok: installs, validates, starts (version $version), removes cleanly"
