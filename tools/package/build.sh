#!/usr/bin/env bash
# Builds the installable Kavro: the program and its server published self-contained for linux-x64
# (ReadyToRun where the compiler package can be restored) into one folder, and packed twice:
#   kavro-VERSION-linux-x64.tar.gz   unpack anywhere and run kavro-VERSION-linux-x64/kavro
#   kavro_VERSION_amd64.deb          /opt/kavro, the kavro command, a desktop entry and an icon
# Usage: tools/package/build.sh [OUT_DIR]   (default .build/package); prints the packages' sizes.
set -euo pipefail
HERE="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
ROOT="$(cd "$HERE/../.." && pwd)"
OUT="$(mkdir -p "${1:-$ROOT/.build/package}" && cd "${1:-$ROOT/.build/package}" && pwd)"
VERSION="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$ROOT/src/Kavro.App/Kavro.App.csproj")"
NAME="kavro-$VERSION-linux-x64"
WORK="$OUT/work"
LOG="$OUT/publish.log"
umask 022

say() { echo "package: $*" >&2; }
fail() { say "$*"; exit 1; }

# The program and the server share the runtime's files, so both go to one folder. Symbols are left
# out, and the invariant culture spares the package a dependency on ICU (no text is culture-sensitive).
publish() {
  dotnet publish "$ROOT/src/$1/$1.csproj" -c Release -r linux-x64 --self-contained \
    -p:PublishReadyToRun="$READY_TO_RUN" -p:DebugType=none -p:InvariantGlobalization=true \
    --artifacts-path "$WORK/artifacts" -o "$WORK/$1" -nologo -v q -clp:NoSummary >>"$LOG" 2>&1
}

publish_all() {
  local project
  for project in Kavro.App Kavro.Server; do publish "$project" || return 1; done
}

rm -rf "$WORK" "$OUT/$NAME.tar.gz" "$OUT/kavro_${VERSION}_amd64.deb"
mkdir -p "$WORK"
: >"$LOG"
started=$SECONDS
READY_TO_RUN=true
say "publishing Kavro $VERSION for linux-x64 (log $LOG)"
if ! publish_all; then
  grep -q 'NU110[0-9].*\(Microsoft.NETCore.App.Runtime\|Microsoft.AspNetCore.App.Runtime\)' "$LOG" &&
    fail "the .NET runtime packs for linux-x64 cannot be restored from the package feed; a self-contained build needs them"
  grep -q 'NU110[0-9].*Crossgen2' "$LOG" || { grep -E 'error' "$LOG" | sort -u | head -20 >&2; fail "the publish failed"; }
  say "the ReadyToRun compiler (Microsoft.NETCore.App.Crossgen2.linux-x64) cannot be restored; publishing without ReadyToRun"
  READY_TO_RUN=false
  publish_all || { grep -E 'error' "$LOG" | sort -u | head -20 >&2; fail "the publish failed"; }
fi

# One folder: a file both bring must be the same file.
LIB="$WORK/$NAME/lib"
mkdir -p "$LIB"
cp -a "$WORK/Kavro.Server/." "$LIB/"
while IFS= read -r -d '' file; do
  relative="${file#"$WORK/Kavro.App/"}"
  if [ -e "$LIB/$relative" ]; then
    cmp -s "$file" "$LIB/$relative" || fail "the program and the server bring different $relative"
  else
    mkdir -p "$(dirname "$LIB/$relative")"
    cp -a "$file" "$LIB/$relative"
  fi
done < <(find "$WORK/Kavro.App" -type f -print0)
install -m 755 "$HERE/launcher.sh" "$WORK/$NAME/kavro"
chmod -R u=rwX,go=rX "$WORK/$NAME"

tar --sort=name --owner=0 --group=0 --numeric-owner -C "$WORK" -czf "$OUT/$NAME.tar.gz" "$NAME"

DEB="$WORK/deb"
mkdir -p "$DEB/opt" "$DEB/usr/bin" "$DEB/usr/share/applications" "$DEB/usr/share/icons/hicolor/256x256/apps" "$DEB/DEBIAN"
cp -a "$WORK/$NAME" "$DEB/opt/kavro"
ln -s /opt/kavro/kavro "$DEB/usr/bin/kavro"
install -m 644 "$HERE/kavro.desktop" "$DEB/usr/share/applications/kavro.desktop"
install -m 644 "$ROOT/assets/icon/kavro.png" "$DEB/usr/share/icons/hicolor/256x256/apps/kavro.png"
sed -e "s/@VERSION@/$VERSION/" -e "s/@INSTALLED_SIZE@/$(du -sk --exclude=DEBIAN "$DEB" | cut -f1)/" "$HERE/control" >"$DEB/DEBIAN/control"
dpkg-deb --root-owner-group -Zxz --build "$DEB" "$OUT/kavro_${VERSION}_amd64.deb" >/dev/null
installed_mib="$(du -sm "$WORK/$NAME" | cut -f1)"
rm -rf "$WORK"

ready=$([ "$READY_TO_RUN" = true ] && echo "ReadyToRun" || echo "without ReadyToRun")
echo "Kavro $VERSION packaged in $((SECONDS - started)) s, $ready, $installed_mib MiB installed:"
for package in "$OUT/$NAME.tar.gz" "$OUT/kavro_${VERSION}_amd64.deb"; do
  awk -v name="$package" -v bytes="$(stat -c %s "$package")" 'BEGIN { printf "  %-60s %6.1f MiB\n", name, bytes / 1048576 }'
done
