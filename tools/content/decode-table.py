#!/usr/bin/env python3
"""Print the readable JSON of a built table (Data/<Name>).

usage: decode-table.py TABLE [--key KEY | --settings settings.json]
Without --key the table key comes from settings.json of the content folder the table sits in.
"""
import argparse, json, pathlib, sys

p = argparse.ArgumentParser(description=__doc__.splitlines()[0])
p.add_argument("table", type=pathlib.Path)
p.add_argument("--key")
p.add_argument("--settings", type=pathlib.Path)
a = p.parse_args()
key = a.key or json.loads((a.settings or a.table.resolve().parent.parent / "settings.json").read_text("utf-8"))["tableKey"]
# The scrambling works on UTF-16 code units, so go through UTF-16 rather than code points.
units = a.table.read_bytes().decode("utf-8").encode("utf-16-le", "surrogatepass")
k = key.encode("utf-16-le")
out = bytearray(units)
for i in range(0, len(out), 2):
    j = (i // 2 % len(key)) * 2
    out[i] ^= k[j]
    out[i + 1] ^= k[j + 1]
sys.stdout.buffer.write(out.decode("utf-16-le", "surrogatepass").encode("utf-8", "surrogatepass"))
