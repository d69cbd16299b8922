# The picture atlas holds only the levels the window can sample: a small window starts it two levels down, and a
# window grown mid-round gets the finer levels before a picture is drawn at the new size (a draw that found its
# level missing would read them in that frame and say so).
section "the atlas's levels follow the window"
data="$(new_data_dir)"
echo "en 2 100 100" >"$data/SettingsData.txt"
start_game atlas-grow --data-dir "$data" --size 270x585 --scene RainGame --exit-after 60
if wait_window atlas-grow && wait_for_object atlas-grow TapImage1 10; then
  check "at 270x585 the atlas starts two levels down" grep -q "pictures: the atlas from level 2 " "$OUT/atlas-grow.log"
  xdotool windowsize --sync "${GAME_WID[atlas-grow]}" 540 1170 2>/dev/null || xdotool windowsize "${GAME_WID[atlas-grow]}" 540 1170
  for _ in $(seq 1 50); do [[ "$(awk -F'\t' 'NR == 1 { print $3 }' "$OUT/atlas-grow.layout" 2>/dev/null)" == 540x1170 ]] && break; sleep 0.1; done
  sleep 1
  check "grown to 540x1170, it gets level 1 ahead of the drawing" wait_for_log atlas-grow "pictures: the atlas from level 1 now \(was 2\)" 5
  check "no draw found its level missing" bash -c "! grep -q 'drawn larger than foreseen' '$OUT/atlas-grow.log'"
  import -window "${GAME_WID[atlas-grow]}" "$OUT/atlas-grow-540x1170.png" 2>/dev/null || true
  # Pictures taken from the atlas before it grew must not be drawn from the texture it replaced (black squares).
  white=$(convert "$OUT/atlas-grow-540x1170.png" -fuzz 10% -fill black +opaque white -fill white -opaque white -format "%[fx:round(mean*w*h)]" info: 2>/dev/null || echo 0)
  check "grown, the round's white shapes are drawn ($white white pixels)" test "${white:-0}" -gt 5000
  kill -TERM "${GAME_PID[atlas-grow]}" 2>/dev/null || true
fi
stop_game atlas-grow || true
