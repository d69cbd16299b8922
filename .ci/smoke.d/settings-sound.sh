# The volumes heard: with a PulseAudio null sink the game's output is recorded and measured.
# The music plays at its stored volume and follows its slider; at game volume 0 the clicks are silent.
# Skipped (said, not counted) when pulseaudio, parec or sox are not installed.
section "settings sound"
if ! command -v pulseaudio >/dev/null || ! command -v parec >/dev/null || ! command -v sox >/dev/null; then
  echo "SKIP: settings sound needs pulseaudio, pulseaudio-utils and sox"
else
  pulse_dir="$(mktemp -d "$SMOKE_TMP/pulse.XXXXXX")"
  chmod 700 "$pulse_dir"
  XDG_RUNTIME_DIR="$pulse_dir" pulseaudio -n --daemonize=no --exit-idle-time=-1 --load="module-null-sink sink_name=null" \
    --load="module-native-protocol-unix" >"$OUT/pulseaudio.log" 2>&1 &
  pulse_pid=$!
  wait_for_file "$pulse_dir/pulse/native" 10 || true
  [[ -S "$pulse_dir/pulse/native" ]] || fail "settings sound: PulseAudio did not start (log: $OUT/pulseaudio.log)"

  # rms FILE START LENGTH: the RMS level in dB of part of a recording ("-inf" for silence).
  rms() { sox -t raw -r 44100 -e signed -b 16 -c 1 "$1" -n trim "$2" "$3" stats 2>&1 | awk '/RMS lev dB/ { print $4 }'; }
  louder() { awk -v a="$1" -v b="$2" 'BEGIN { if (a == "-inf") a = -999; if (b == "-inf") b = -999; exit !(a > b) }'; }

  # hear NAME RECORD [OBJECTS]: runs the settings screen, records 4 s from its third second, clicking the objects
  # (a comma list) in turn every half second, or the music slider at a fifth of its width after 2 s when OBJECTS is
  # "music-slider".
  hear() {
    local name="$1" record="$2" obj="${3:-}" dir rec i x y w h objs
    dir="$(new_data_dir)"; rec="$OUT/$name.raw"
    printf '%s\n' "$record" >"$dir/SettingsData.txt"
    XDG_RUNTIME_DIR="$pulse_dir" start_game "$name" --data-dir "$dir" --size 540x1170 --scene Settings --exit-after 9
    wait_window "$name" || return 1
    sleep 1
    XDG_RUNTIME_DIR="$pulse_dir" timeout 4 parec -d null.monitor --format=s16le --rate=44100 --channels=1 >"$rec" &
    local rec_pid=$!
    if [[ "$obj" == music-slider ]]; then
      sleep 2; read -r x y w h <<<"$(object_rect "$name" MusicSoundSliderTrack)"; click_at "$name" $((x + w / 5)) $((y + h / 2))
    elif [[ -n "$obj" ]]; then
      IFS=, read -ra objs <<<"$obj"
      for i in 0 1 2 3 4 5; do sleep 0.5; click_object "$name" "${objs[i % ${#objs[@]}]}"; done
    fi
    wait "$rec_pid" || true
    stop_game "$name" || true
  }

  hear sound-music "en 2 100 100"
  full="$(rms "$OUT/sound-music.raw" 0.2 3.6)"
  check "settings sound: the music plays at volume 100 ($full dB)" louder "$full" -60
  hear sound-music30 "en 2 100 30"
  part="$(rms "$OUT/sound-music30.raw" 0.2 3.6)"
  check "settings sound: music volume 30 is about 10 dB quieter ($full dB, then $part dB)" \
    awk -v a="$full" -v b="$part" 'BEGIN { d = a - b; exit !(d > 7 && d < 14) }'
  # The language button opens its panel over itself; its close button brings the button back, so every click lands.
  hear sound-master0 "en 2 0 100" OpenLanguageButton,CloseLanguageButton
  check "settings sound: game volume 0 silences the music and the clicks" test "$(rms "$OUT/sound-master0.raw" 0 4)" == "-inf"
  hear sound-clicks "en 2 100 0" OpenLanguageButton,CloseLanguageButton
  check "settings sound: with the music at 0 the clicks are heard" louder "$(rms "$OUT/sound-clicks.raw" 0 4)" -70
  hear sound-slider "en 2 100 100" music-slider
  before="$(rms "$OUT/sound-slider.raw" 0.2 1.6)"; after="$(rms "$OUT/sound-slider.raw" 2.6 1.3)"
  check "settings sound: the music follows its slider down to 20 ($before dB, then $after dB)" \
    awk -v a="$before" -v b="$after" 'BEGIN { d = a - b; exit !(d > 10 && d < 18) }'

  kill "$pulse_pid" 2>/dev/null || true
  wait "$pulse_pid" 2>/dev/null || true
fi
