# A Release build on Linux x64 runs compiled ahead: every assembly beside the program (ours and the packages') holds
# native code, after a build again too (a build copies the plain assemblies over the compiled ones).
section "compiled ahead, after a second build"
if [[ "$(uname -s)/$(uname -m)" != "Linux/x86_64" ]]; then
  pass "not a Linux x64 machine: builds run as compiled by the C# compiler"
elif ! command -v python3 >/dev/null; then
  pass "no python3 here to read the assemblies with, skipped"
elif ! dotnet build "$ROOT/src/TapTrio.Desktop" -c Release -nologo -v q >"$OUT/build-again.log" 2>&1; then
  fail "the second build (log: $OUT/build-again.log)"
else
  # Each top-level .dll: "ahead" when its CLI header names a native-code header, "plain" when not.
  plain="$(python3 - "$(dirname "$APP")" <<'PY'
import glob, os, struct, sys
def ahead(path):
    b = open(path, "rb").read()
    pe = struct.unpack_from("<I", b, 0x3C)[0]
    optional = pe + 24
    dirs = optional + (96 if struct.unpack_from("<H", b, optional)[0] == 0x10B else 112)
    cli = struct.unpack_from("<I", b, dirs + 14 * 8)[0]
    sections, optional_size = struct.unpack_from("<H", b, pe + 6)[0], struct.unpack_from("<H", b, pe + 20)[0]
    for i in range(sections):
        size, rva, raw_size, raw = struct.unpack_from("<IIII", b, optional + optional_size + i * 40 + 8)
        if rva <= cli < rva + max(size, raw_size):
            return struct.unpack_from("<I", b, cli - rva + raw + 68)[0] > 0
    return False
print(" ".join(os.path.basename(f) for f in sorted(glob.glob(os.path.join(sys.argv[1], "*.dll"))) if not ahead(f)))
PY
)"
  check "every assembly beside the program is compiled ahead${plain:+ (plain: $plain)}" test -z "$plain"
  # The game skips its own compile-ahead pass only when its run-time settings say the build was compiled ahead.
  check "the program's run-time settings say it was compiled ahead" grep -q '"TapTrio.CompiledAhead": true' "${APP%.dll}.runtimeconfig.json"
fi
