#!/usr/bin/env python3
"""Sends chat lines to the dev game server at a steady rate (text command "chat|name|text") and drains the echoes."""
import socket, struct, sys, time, threading

port, rate, seconds = int(sys.argv[1]), float(sys.argv[2]), float(sys.argv[3])
sock = socket.create_connection(("127.0.0.1", port))
sock.setsockopt(socket.IPPROTO_TCP, socket.TCP_NODELAY, 1)

def drain():
    try:
        while sock.recv(65536):
            pass
    except OSError:
        pass

threading.Thread(target=drain, daemon=True).start()
start = time.monotonic()
sent = 0
while True:
    now = time.monotonic() - start
    if now >= seconds:
        break
    due = int(now * rate) + 1
    while sent < due:
        payload = f"chat|soak|message {sent} at {now:.2f}s: the quick brown fox 快速的狐狸".encode()
        sock.sendall(struct.pack(">H", len(payload)) + payload)
        sent += 1
    time.sleep(max(0.0, sent / rate - (time.monotonic() - start)))
print(f"sent {sent} chat lines in {time.monotonic() - start:.1f} s", flush=True)
sock.close()
