#!/usr/bin/env bash
# Makes the release a player downloads, into dist/: for each platform one archive holding the game built
# self-contained (no .NET needed) and trimmed, its assets, a players' README and every licence it ships,
# checked entry by entry, with a SHA-256 file beside it:
#   dist/TetherGlide-<version>-linux-x64.tar.gz   (also the .desktop file, the icon and add-to-menu.sh)
#   dist/TetherGlide-<version>-win-x64.zip
#   dist/TetherGlide-<version>-osx-arm64.tar.gz, dist/TetherGlide-<version>-osx-x64.tar.gz
# ./release.sh builds them all; ./release.sh linux-x64 [...] only the platforms named.
# The version is Directory.Build.props's <Version>. The builds go to out/release/, never to the bin and obj
# folders ./run.sh and ./test.sh use. Needs the .NET 10 SDK (the platforms' runtime packs come from NuGet),
# tar, gzip, zip (for Windows), file and sha256sum.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

fail() { echo "release: $*" >&2; exit 1; }

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]] || fail "no plain <Version> in Directory.Build.props: '$version'"
if [ $# -gt 0 ]; then platforms=("$@"); else platforms=(linux-x64 win-x64 osx-arm64 osx-x64); fi
for rid in "${platforms[@]}"; do
    case $rid in linux-x64 | win-x64 | osx-arm64 | osx-x64) ;; *) fail "unknown platform '$rid' (linux-x64, win-x64, osx-arm64, osx-x64)" ;; esac
done
for tool in dotnet tar gzip file sha256sum; do command -v $tool >/dev/null || fail "$tool is not installed"; done
[[ " ${platforms[*]} " == *" win-x64 "* ]] && { command -v zip >/dev/null || fail "zip is not installed (needed for win-x64)"; }
nuget=$(dotnet nuget locals global-packages --list | sed -n 's/^global-packages: //p')
# Archive entries get the last commit's date, so the same sources pack to the same bytes.
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
mkdir -p dist

# What each platform's build must hold: the launcher, the native raylib library and the runtime's core,
# with the file type each must have.
executable() { case $1 in win-x64) echo TetherGlide.Desktop.exe ;; *) echo TetherGlide.Desktop ;; esac; }
native() { case $1 in win-x64) echo raylib.dll ;; linux-x64) echo libraylib.so ;; *) echo libraylib.dylib ;; esac; }
core() { case $1 in win-x64) echo coreclr.dll ;; linux-x64) echo libcoreclr.so ;; *) echo libcoreclr.dylib ;; esac; }
binary_type() {
    case $1 in
        win-x64) echo 'PE32\+ executable.*x86-64' ;;
        linux-x64) echo 'ELF 64-bit LSB.*x86-64' ;;
        osx-arm64) echo 'Mach-O 64-bit.*arm64' ;;
        osx-x64) echo 'Mach-O 64-bit.*x86_64' ;;
    esac
}

# Licence texts of everything shipped: the game's, raylib's and Raylib-cs's (written out here, their package
# carries none), the fonts', and the runtime packs' own LICENSE and THIRD-PARTY-NOTICES for this platform.
add_documents() {
    local stage=$1 rid=$2 runtime=$3 newline=$4
    local licenses=$stage/licenses
    mkdir -p "$licenses"
    text() { if [ "$newline" = crlf ]; then sed 's/\r*$/\r/' "$1"; else cat "$1"; fi; }
    text LICENSE > "$stage/LICENSE.txt"
    sed "s/@VERSION@/$version/g" packaging/README.txt > "$stage/README.txt.tmp"
    text "$stage/README.txt.tmp" > "$stage/README.txt"
    rm "$stage/README.txt.tmp"
    text packaging/THIRD-PARTY-NOTICES.txt > "$stage/THIRD-PARTY-NOTICES.txt"
    text packaging/licenses/raylib.txt > "$licenses/raylib.txt"
    text packaging/licenses/Raylib-cs.txt > "$licenses/Raylib-cs.txt"
    text src/Desktop/Assets/Fonts/LICENSE-DejaVu.txt > "$licenses/DejaVu.txt"
    local pack
    for pack in netcore:dotnet-runtime aspnetcore:aspnetcore; do
        local folder=$nuget/microsoft.${pack%%:*}.app.runtime.$rid/$runtime
        local license notices
        license=$(find "$folder" -maxdepth 1 -iname 'LICENSE.txt' | head -1)
        notices=$(find "$folder" -maxdepth 1 -iname 'THIRD-PARTY-NOTICES.txt' | head -1)
        [ -n "$license" ] && [ -n "$notices" ] || fail "$rid: no LICENSE and THIRD-PARTY-NOTICES in the runtime pack $folder"
        text "$license" > "$licenses/${pack#*:}-LICENSE.txt"
        text "$notices" > "$licenses/${pack#*:}-THIRD-PARTY-NOTICES.txt"
    done
    if [ "$rid" = linux-x64 ]; then
        # The window's class is its title, which carries the version.
        sed "s/@VERSION@/$version/g" packaging/tetherglide.desktop > "$stage/tetherglide.desktop"
        cp src/Desktop/Assets/Icon/tetherglide-256.png "$stage/tetherglide.png"
        cp packaging/add-to-menu.sh "$stage/"
        chmod +x "$stage/add-to-menu.sh"
    fi
}

# The build itself: self-contained (the runtime configuration names no framework to look for), and the
# launcher and raylib made for this platform.
check_build() {
    local stage=$1 rid=$2 config=$stage/TetherGlide.Desktop.runtimeconfig.json
    [ -f "$config" ] || fail "$rid: no runtime configuration"
    grep -q '"includedFrameworks"' "$config" || fail "$rid: the runtime configuration does not say the runtime is included"
    ! grep -q '"frameworks\?"' "$config" || fail "$rid: the build still refers to an installed .NET framework"
    local binary
    for binary in "$(executable "$rid")" "$(native "$rid")" "$(core "$rid")"; do
        [ -f "$stage/$binary" ] || fail "$rid: $binary is missing"
    done
    for binary in "$(executable "$rid")" "$(native "$rid")"; do
        file -b "$stage/$binary" | grep -qE "$(binary_type "$rid")" || fail "$rid: $binary is not a $rid binary: $(file -b "$stage/$binary")"
    done
    [ "$rid" = win-x64 ] || [ -x "$stage/$(executable "$rid")" ] || fail "$rid: the launcher is not executable"
}

# The archive's own listing: every file the game needs at its place under the one top folder.
check_archive() {
    local archive=$1 rid=$2 name=$3 listing
    case $archive in *.zip) listing=$(unzip -Z1 "$archive") ;; *) listing=$(tar -tzf "$archive") ;; esac
    local wanted=("$(executable "$rid")" "$(native "$rid")" "$(core "$rid")" TetherGlide.Desktop.dll TetherGlide.Game.dll
        TetherGlide.Engine.dll TetherGlide.Platform.dll TetherGlide.PromoServer.dll Raylib-cs.dll
        Assets/Fonts/DejaVuSans.ttf Assets/Fonts/DejaVuSans-Bold.ttf Assets/Icon/tetherglide-64.png
        PromoSite/json/index.json README.txt LICENSE.txt THIRD-PARTY-NOTICES.txt licenses/raylib.txt licenses/Raylib-cs.txt
        licenses/DejaVu.txt licenses/dotnet-runtime-LICENSE.txt licenses/dotnet-runtime-THIRD-PARTY-NOTICES.txt
        licenses/aspnetcore-LICENSE.txt licenses/aspnetcore-THIRD-PARTY-NOTICES.txt)
    [ "$rid" = linux-x64 ] && wanted+=(tetherglide.desktop tetherglide.png add-to-menu.sh)
    local entry
    for entry in "${wanted[@]}"; do
        grep -qxF "$name/$entry" <<<"$listing" || fail "$archive lacks $name/$entry"
    done
    ! grep -qvE "^$name(/|$)" <<<"$listing" || fail "$archive holds entries outside $name/"
}

for rid in "${platforms[@]}"; do
    started=$SECONDS
    name=TetherGlide-$version-$rid
    root=out/release/$rid
    stage=$root/$name
    rm -rf "$stage"
    echo "release: building $name"
    dotnet publish src/Desktop/Desktop.csproj -c Release -p:ReleasePlatform="$rid" -o "$stage" -nologo -v quiet \
        || fail "$rid: the build failed"
    check_build "$stage" "$rid"
    runtime=$(grep -A1 '"Microsoft.NETCore.App"' "$stage/TetherGlide.Desktop.runtimeconfig.json" | sed -n 's/.*"version": *"\([^"]*\)".*/\1/p')
    [ -n "$runtime" ] || fail "$rid: the runtime's version is not in the runtime configuration"
    if [ "$rid" = win-x64 ]; then add_documents "$stage" "$rid" "$runtime" crlf; else add_documents "$stage" "$rid" "$runtime" lf; fi
    find "$stage" -exec touch -h -d "@$stamp" {} +

    if [ "$rid" = win-x64 ]; then
        archive=$name.zip
        rm -f "dist/$archive"
        (cd "$root" && zip -qrX9 "$OLDPWD/dist/$archive" "$name")
    else
        archive=$name.tar.gz
        tar -C "$root" --sort=name --owner=0 --group=0 --numeric-owner -cf - "$name" | gzip -9n > "dist/$archive"
    fi
    check_archive "dist/$archive" "$rid" "$name"
    (cd dist && sha256sum "$archive" > "$archive.sha256")
    echo "release: dist/$archive ($(du -h "dist/$archive" | cut -f1), $((SECONDS - started)) s)"
done
