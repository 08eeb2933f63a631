# prints "TYPE NAME VERSION PATH" for every library a deps.json lists (PATH is "-" when it has none)
/"libraries": *\{/ { inlib = 1; next }
inlib && /^    "[^"]+\/[^"]+": *\{/ { match($0, /"[^"]+"/); key = substr($0, RSTART + 1, RLENGTH - 2); type = ""; path = ""; next }
inlib && /"type":/ { match($0, /: *"[^"]*"/); type = substr($0, RSTART, RLENGTH); sub(/: *"/, "", type); sub(/"$/, "", type) }
inlib && /"path":/ { match($0, /: *"[^"]*"/); path = substr($0, RSTART, RLENGTH); sub(/: *"/, "", path); sub(/"$/, "", path) }
inlib && /^    \}/ { n = index(key, "/"); print type, substr(key, 1, n - 1), substr(key, n + 1), (path == "" ? "-" : path) }
