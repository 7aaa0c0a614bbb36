#!/usr/bin/env bash
# Player builds: bash build/package.sh [RID...]   (default: linux-x64 win-x64 osx-arm64)
#
# Each is self-contained (no .NET to install), one executable file with raylib's native library and the content/
# folder beside it, ReadyToRun (precompiled, so it starts without waiting for the JIT), without .pdb or .xml files,
# and is packed into artifacts/ under the version in Directory.Build.props:
#   BlockArena-VERSION-linux-x64.tar.gz   BlockArena/ with a .desktop entry, its icon and install-desktop-entry.sh
#   BlockArena-VERSION-win-x64.zip        BlockArena/ with BlockArena.exe, a windowed program with its icon
#   BlockArena-VERSION-osx-arm64.zip      BlockArena.app, a bundle with its Info.plist and icon
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ "${#rids[@]}" -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(dotnet msbuild src/App/App.csproj -nologo -getProperty:Version)
[ -n "$version" ] || { echo "package: no Version in Directory.Build.props" >&2; exit 1; }

mkdir -p artifacts
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

zip_folder() { # zip_folder ARCHIVE FOLDER_PARENT NAME: keeps the executable bits (zip stores Unix modes)
    local archive=$PWD/$1
    rm -f "$archive"
    if command -v zip >/dev/null 2>&1; then
        (cd "$2" && zip -qry "$archive" "$3")
    else
        (cd "$2" && python3 -m zipfile -c "$archive" "$3")
    fi
}

for rid in "${rids[@]}"; do
    case "$rid" in
        linux-x64 | win-x64 | osx-arm64) ;;
        *) echo "package: unknown target '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
    esac

    echo "package: $rid"
    publish=$stage/$rid
    # The ahead-of-time step counts as done while the assemblies are unchanged, even when its compiler options
    # changed (the instruction set in src/App/App.csproj): start it afresh, so a package always has the current ones.
    rm -rf src/App/obj/Release/*/"$rid"/R2R
    dotnet publish src/App/App.csproj -nologo -v quiet -c Release -r "$rid" --self-contained \
        -p:PublishSingleFile=true -p:PublishReadyToRun=true \
        -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false \
        -p:PublishDocumentationFiles=false -p:PublishReferencesDocumentationFiles=false \
        -o "$publish"
    cp LICENSE "$publish/"
    clutter=$(find "$publish" \( -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' \) -print)
    [ -z "$clutter" ] || { echo "package: left-over files in the $rid build:" >&2; echo "$clutter" >&2; exit 1; }

    name=BlockArena-$version-$rid
    case "$rid" in
        linux-*)
            folder=$stage/$name/BlockArena
            mkdir -p "$(dirname "$folder")"
            mv "$publish" "$folder"
            cp build/icons/BlockArena.png "$folder/"
            sed "s/@VERSION@/$version/" build/linux/BlockArena.desktop > "$folder/BlockArena.desktop"
            install -m 755 build/linux/install-desktop-entry.sh "$folder/"
            tar -czf "artifacts/$name.tar.gz" -C "$stage/$name" BlockArena
            echo "package: artifacts/$name.tar.gz"
            ;;
        win-*)
            folder=$stage/$name/BlockArena
            mkdir -p "$(dirname "$folder")"
            mv "$publish" "$folder"
            zip_folder "artifacts/$name.zip" "$stage/$name" BlockArena
            echo "package: artifacts/$name.zip"
            ;;
        osx-*)
            app=$stage/$name/BlockArena.app
            mkdir -p "$app/Contents/Resources"
            mv "$publish" "$app/Contents/MacOS"
            cp build/icons/BlockArena.icns "$app/Contents/Resources/"
            sed "s/@VERSION@/$version/g" build/macos/Info.plist > "$app/Contents/Info.plist"
            chmod 755 "$app/Contents/MacOS/BlockArena"
            zip_folder "artifacts/$name.zip" "$stage/$name" BlockArena.app
            echo "package: artifacts/$name.zip"
            ;;
    esac
done
