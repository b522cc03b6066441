#!/usr/bin/env bash
# Makes the installable builds of the game, each self-contained (the player needs no .NET):
#   tumblewise-VERSION-linux-x64.tar.gz   a folder to unpack anywhere; ./tumblewise in it runs the game
#   tumblewise_VERSION_amd64.deb          installs under /opt/tumblewise, a `tumblewise` command,
#                                         a desktop entry and icons; native libraries as dependencies
#   tumblewise-VERSION-win-x64.zip        a folder with Tumblewise.exe
# Usage: tools/package/package.sh [--out DIR] [--only tar|deb|zip]... [--no-build]
#   (default: all three into artifacts/package; --no-build takes the content already built)
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="$root/artifacts/package"
only=()
build=1
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
    --only) only+=("$2"); shift 2 ;;
    --no-build) build=0; shift ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "package: unknown option '$1' (--help lists them)" >&2; exit 2 ;;
  esac
done
[ ${#only[@]} -eq 0 ] && only=(tar deb zip)
want() { local k; for k in "${only[@]}"; do [ "$k" = "$1" ] && return 0; done; return 1; }
say() { printf 'package: %s\n' "$*" >&2; }

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n1)"
version="${version:-1.0.0}"
work="$out/.work"
rm -rf "$work"
mkdir -p "$work" "$out"

# The content is built by the normal build; the published program finds it in "content" beside itself.
run() { # a step's output only when it fails
  if ! "$@" >"$work/step.log" 2>&1; then cat "$work/step.log" >&2; say "failed: $*"; exit 1; fi
}
if [ "$build" = "1" ]; then
  say "building the content"
  run dotnet build "$root/src/desktop/Tumblewise.Desktop.csproj" -c Release -nologo -v q -clp:ErrorsOnly
elif [ ! -f "$root/artifacts/content/manifest.json" ]; then
  say "no built content in artifacts/content; run without --no-build"; exit 1
fi

publish() { # RID FOLDER
  say "publishing for $1"
  run dotnet publish "$root/src/desktop/Tumblewise.Desktop.csproj" -c Release -r "$1" --self-contained \
    -p:TumblewisePackage=true -p:SkipContent=true -o "$2" -nologo -v q -clp:ErrorsOnly
  # What a player never needs: symbols (the native libraries' alone are 120 MB on Windows) and the
  # API documentation beside each assembly.
  find "$2" -name '*.pdb' -delete
  for doc in "$2"/*.xml; do [ -f "${doc%.xml}.dll" ] && rm -f "$doc"; done
  cp -r "$root/artifacts/content" "$2/content"
}

launcher() { # FOLDER PROGRAM: a script that runs the program beside it, from wherever it is called
  cat >"$1/tumblewise" <<SCRIPT
#!/bin/sh
# Runs Tumblewise from this folder; every option goes to the game (see --help).
here=\$(dirname "\$(readlink -f "\$0")")
exec "$2" "\$@"
SCRIPT
  chmod 755 "$1/tumblewise"
}

if want tar || want deb; then
  linux="$work/linux-x64"
  publish linux-x64 "$linux/app"
fi

if want tar; then
  name="tumblewise-$version-linux-x64"
  mkdir -p "$work/tar/$name"
  cp -r "$linux/app" "$work/tar/$name/app"
  launcher "$work/tar/$name" "\$here/app/Tumblewise.Desktop"
  cp "$here/README.txt" "$work/tar/$name/README.txt"
  tar -C "$work/tar" -czf "$out/$name.tar.gz" "$name"
  say "made $name.tar.gz"
fi

if want deb; then
  deb="$work/deb"
  mkdir -p "$deb/opt" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/DEBIAN"
  cp -r "$linux/app" "$deb/opt/tumblewise"
  cat >"$deb/usr/bin/tumblewise" <<'SCRIPT'
#!/bin/sh
# Runs the installed Tumblewise; every option goes to the game (see --help).
exec /opt/tumblewise/Tumblewise.Desktop "$@"
SCRIPT
  chmod 755 "$deb/usr/bin/tumblewise"
  cp "$here/tumblewise.desktop" "$deb/usr/share/applications/tumblewise.desktop"
  for size in 16 24 32 48 64 128 256 512; do
    mkdir -p "$deb/usr/share/icons/hicolor/${size}x${size}/apps"
    cp "$root/artifacts/content/Icon/tumblewise_$size.png" "$deb/usr/share/icons/hicolor/${size}x${size}/apps/tumblewise.png"
  done
  installed_kb="$(du -sk "$deb" | cut -f1)"
  sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$installed_kb/" "$here/control" >"$deb/DEBIAN/control"
  cp "$here/postinst" "$deb/DEBIAN/postinst"
  chmod 755 "$deb/DEBIAN/postinst"
  run dpkg-deb --root-owner-group --build "$deb" "$out/tumblewise_${version}_amd64.deb"
  say "made tumblewise_${version}_amd64.deb"
fi

if want zip; then
  win="$work/win-x64"
  name="tumblewise-$version-win-x64"
  publish win-x64 "$win/$name"
  mv "$win/$name/Tumblewise.Desktop.exe" "$win/$name/Tumblewise.exe"
  cp "$here/README.txt" "$win/$name/README.txt"
  rm -f "$out/$name.zip"
  (cd "$win" && python3 -c 'import sys, zipfile, os
name = sys.argv[1]
with zipfile.ZipFile(sys.argv[2], "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, _, files in os.walk(name):
        for f in sorted(files):
            z.write(os.path.join(folder, f))' "$name" "$out/$name.zip")
  say "made $name.zip"
fi

rm -rf "$work"
ls -l "$out" | sed -n '2,$p' >&2
