#!/usr/bin/env bash
# Builds the player's releases: a self-contained, ReadyToRun folder and an archive per runtime, in out/release/.
#   bash scripts/publish.sh                 linux-x64, win-x64, osx-x64 and osx-arm64
#   bash scripts/publish.sh linux-x64 ...   only those
# Each folder holds the game and its assets, the native window library, README.txt (how to start, where progress
# is stored, how to remove it), LICENSE.txt (the licence agreement) and the notices of what the game is built on; Linux's also a .desktop
# file, its icon and a script that adds it to the menu. Archives: Brelt-<version>-<rid>.tar.gz (.zip for Windows).
set -euo pipefail
cd "$(dirname "$0")/.."
out="$PWD/out/release"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Brelt/Brelt.csproj | head -n1)
packages="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
mkdir -p "$out"

# The game's licence agreement, the text its licence popup shows in full, and the address it names.
licence() {
    local text=assets/Texts/Agreement.txt popup=assets/Popups/LicensePopup.json url
    [ -s "$text" ] || { echo "publish.sh: the licence agreement $text is missing" >&2; exit 1; }
    url=$(sed -n 's/.*"URL": "\([^"]*\)".*/\1/p' "$popup" | head -n1)
    cat "$text"
    printf '\n\n'
    [ -z "$url" ] || printf 'The agreement online: %s\n' "$url"
    printf 'The game asks for it to be accepted the first time it starts. The libraries the game is built on come\n'
    printf 'with their own licences: see third-party/.\n'
}

# The packages of a published folder (its .deps.json) with the licence each declares, and their licence files.
third_party() {
    local dir=$1 deps=$1/Brelt.deps.json
    mkdir -p "$dir/third-party"
    {
        echo "Libraries and runtime shipped with Brelt, with the licence each declares:"
        echo
        sed -n '/"libraries": {/,$p' "$deps" | grep -o '^    "[^"]*/[^"]*": {' | sed 's/^    "\(.*\)": {/\1/' | while IFS=/ read -r name ver; do
            case "$name" in Brelt|Brelt.*) continue ;; esac
            local id=${name#runtimepack.} lower
            lower=$(echo "$id" | tr '[:upper:]' '[:lower:]')
            local nuspec="$packages/$lower/$ver/$lower.nuspec"
            local lic=unknown
            if [ -f "$nuspec" ]; then
                lic=$(grep -o '<license type="expression">[^<]*' "$nuspec" | sed 's/.*>//' || true)
                [ -n "$lic" ] || lic="see the files $id-* here"
                for f in LICENSE LICENSE.TXT LICENSE.txt LICENSE.md THIRD-PARTY-NOTICES.TXT THIRD-PARTY-NOTICES.txt; do
                    [ -f "$packages/$lower/$ver/$f" ] && cp "$packages/$lower/$ver/$f" "$dir/third-party/$id-$f"
                done
            fi
            echo "  $id $ver: $lic"
        done
    } > "$dir/third-party/README.txt"
}

readme() {
    local rid=$1 start data remove
    case "$rid" in
        win-*)
            start='Unpack the folder anywhere and double-click Brelt.exe.'
            data='%LOCALAPPDATA%\Brelt (C:\Users\<you>\AppData\Local\Brelt)'
            remove='Delete the Brelt folder you unpacked; to forget your progress as well, delete %LOCALAPPDATA%\Brelt.' ;;
        osx-*)
            start='Unpack the folder, open Terminal in it and run ./Brelt. The game is not signed: if macOS refuses to
open it, run  xattr -dr com.apple.quarantine .  in the folder once. (osx-arm64 is for Apple silicon,
osx-x64 for Intel Macs.)'
            data='~/Library/Application Support/Brelt'
            remove='Delete the folder you unpacked; to forget your progress as well, delete
~/Library/Application Support/Brelt.' ;;
        *)
            start='Unpack the folder anywhere and run ./Brelt in it (or double-click Brelt). It needs OpenGL 3.3;
./install-menu-entry.sh adds Brelt with its icon to your desktop'"'"'s application menu.'
            data='~/.local/share/Brelt (or $XDG_DATA_HOME/Brelt when that is set)'
            remove='Run ./install-menu-entry.sh --remove if you added the menu entry, then delete the folder you
unpacked; to forget your progress as well, delete ~/.local/share/Brelt.' ;;
    esac
    cat <<TEXT
Brelt $version ($rid)
=====================

A casual physics puzzle game: drag a chain of joints to take a slipper from a dog, eat small round enemies,
swat a fly or dodge a sword. Nothing else needs installing: the game carries its own runtime.

Starting
--------
$start

Press near a joint of the arm and drag; let go and the world slows down while the chain glides home. Escape
pauses, the button at the top right opens the settings (sound, music, colours, anti-aliasing), F11 toggles
fullscreen. Brelt --version prints the version; Brelt --help lists every option.

Your progress
-------------
Everything the game stores (the level reached, coins, settings) lives in one folder:
  $data
Nothing is written into the game's own folder. Brelt --data-dir FOLDER keeps it somewhere else instead.

Removing the game
-----------------
$remove

Licence
-------
See LICENSE.txt.
TEXT
}

for rid in "${rids[@]}"; do
    name="Brelt-$version-$rid"
    dir="$out/$name"
    rm -rf "$dir" "$out/$name.tar.gz" "$out/$name.zip"
    echo "== $rid"
    # Self-contained: no .NET on the player's machine. ReadyToRun: the code arrives compiled, so the start does not
    # wait for the JIT. No symbol files in a player's folder.
    dotnet publish src/Brelt/Brelt.csproj -c Release -r "$rid" --self-contained true \
        -p:PublishReadyToRun=true -p:DebugType=none -o "$dir" -nologo -v quiet
    case "$rid" in
        win-*) native=raylib.dll ;;
        osx-*) native=libraylib.dylib ;;
        *) native=libraylib.so ;;
    esac
    [ -f "$dir/$native" ] || { echo "publish.sh: $rid: the window library $native is missing from $dir" >&2; exit 1; }
    [ -f "$dir/assets/Scenes/Build.json" ] || { echo "publish.sh: $rid: the assets are missing from $dir" >&2; exit 1; }

    readme "$rid" > "$dir/README.txt"
    licence > "$dir/LICENSE.txt"
    third_party "$dir"
    case "$rid" in
        win-*)
            if command -v zip >/dev/null; then
                (cd "$out" && zip -qr "$name.zip" "$name")
            else
                python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", sys.argv[2], sys.argv[3])' "$out/$name" "$out" "$name"
            fi
            archive="$out/$name.zip" ;;
        *)
            if [[ "$rid" == linux-* ]]; then
                cp scripts/release/brelt.png scripts/release/brelt.desktop "$dir/"
                install -m 755 scripts/release/install-menu-entry.sh "$dir/"
            fi
            chmod +x "$dir/Brelt"
            tar -C "$out" -czf "$out/$name.tar.gz" "$name"
            archive="$out/$name.tar.gz" ;;
    esac
    echo "   $dir ($(du -sh "$dir" | cut -f1)), $archive ($(du -h "$archive" | cut -f1))"
done
