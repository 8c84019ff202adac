#!/usr/bin/env python3
"""Prints a process's resident memory by mapping, largest first: files by name, anonymous memory by kind."""
import sys

pid = sys.argv[1]
sizes = {}
name = None
with open(f"/proc/{pid}/smaps") as smaps:
    for line in smaps:
        fields = line.split()
        if "-" in fields[0] and not fields[0].endswith(":"):
            path = fields[5] if len(fields) > 5 else ""
            if path == "[heap]":
                name = "C heap ([heap])"
            elif path.startswith("/memfd:doublemapper"):
                name = "JIT code (double-mapped)"
            elif path.startswith("/"):
                name = path.rsplit("/", 1)[-1]
            elif path.startswith("["):
                name = path
            else:
                name = "anonymous"
        elif fields[0] == "Rss:":
            sizes[name] = sizes.get(name, 0) + int(fields[1])
total = sum(sizes.values())
print(f"resident {total / 1024:.1f} MB")
for name, kb in sorted(sizes.items(), key=lambda item: -item[1]):
    if kb >= 1024:
        print(f"  {kb / 1024:6.1f} MB  {name}")
