#!/bin/sh
# Puts Cuddle Clinic in the desktop's application menu, pointing at this folder (run it again if the
# folder moves). Any folder name will do: the path is quoted and escaped the way menu entries want it.
# `./install.sh --remove` takes the menu entry and its icon out again (the folder itself stays).
set -eu
here=$(cd "$(dirname "$0")" && pwd -P)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
    rm -f "$apps/CuddleClinic.desktop" "$icons/CuddleClinic.png" "$data/cuddle-clinic/CuddleClinic"
    rmdir "$data/cuddle-clinic" 2>/dev/null || true
    echo "Cuddle Clinic is out of the application menu"
    exit 0
fi
case "$here" in
    *'
'*) echo "install.sh: this folder's path holds a line break; move the game to another folder" >&2; exit 1 ;;
esac
mkdir -p "$apps" "$icons"
cp "$here/CuddleClinic.png" "$icons/CuddleClinic.png"

# Some menus look a path holding % up before they read its %% as one %: such a folder is reached
# through a link of its own.
program="$here/CuddleClinic"
case "$here" in
    *%*)
        mkdir -p "$data/cuddle-clinic"
        ln -sfn "$program" "$data/cuddle-clinic/CuddleClinic"
        program="$data/cuddle-clinic/CuddleClinic"
        ;;
esac

# Exec: the program's path in double quotes, with \ " ` $ escaped inside them, then every \ doubled
# (the value is itself an escaped string) and % doubled (field codes start with %).
exec_value=$(printf '%s\n' "$program" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
icon_value=$(printf '%s\n' "$icons/CuddleClinic.png" | sed -e 's/\\/\\\\/g')
entry="$apps/CuddleClinic.desktop"
{
    while IFS= read -r line; do
        case "$line" in
            Exec=*) printf 'Exec="%s"\n' "$exec_value" ;;
            Icon=*) printf 'Icon=%s\n' "$icon_value" ;;
            *) printf '%s\n' "$line" ;;
        esac
    done < "$here/CuddleClinic.desktop"
} > "$entry.new"
mv "$entry.new" "$entry"
chmod +x "$here/CuddleClinic"
echo "Cuddle Clinic is in the application menu ($entry)"
