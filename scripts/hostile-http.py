#!/usr/bin/env python3
"""A misbehaving HTTP peer for trying the game's cloud client and release check by hand.

    scripts/hostile-http.py [PORT]        (default 4401; PORT+1 stands for "another host")

The first path segment picks the misbehaviour, the rest is the game's own path:
  /redirect/...  answers 302 (POST) or 307 to the same path on PORT+1, another origin
  /huge/...      streams a chunked 2 GB body; /big/... the same with 400 MB
  /html/...      answers 502 with a 60 KB HTML page
Every request, and whatever reaches PORT+1 (which would hand out a foreign record), is printed.
Example: ./play.sh --cloud http://127.0.0.1:4401/redirect/api --manifest http://127.0.0.1:4401/huge/latest.json
"""
import http.server
import socketserver
import sys
import threading

PORT = int(sys.argv[1]) if len(sys.argv) > 1 else 4401
FOREIGN = b'{"token":"foreign","progress":{"coins":999999,"weaponLevel":5,"squadBaseCount":59,"coinMultiplierLevel":45,"completedLevels":99,"difficulty":3}}'


class Peer(http.server.BaseHTTPRequestHandler):
    protocol_version = 'HTTP/1.1'

    def log_message(self, *args):
        pass

    def answer(self, status, body=b'', headers=()):
        self.send_response(status)
        for name, value in headers:
            self.send_header(name, value)
        self.send_header('Content-Length', str(len(body)))
        self.end_headers()
        self.wfile.write(body)

    def handle_any(self):
        length = int(self.headers.get('Content-Length') or 0)
        body = self.rfile.read(length) if length else b''
        port = self.server.server_address[1]
        print(f"{port} {self.command} {self.path} authorization={self.headers.get('Authorization')!r} body={body[:80]!r}", flush=True)
        if port == PORT + 1:
            return self.answer(200, FOREIGN)
        mode, _, rest = self.path[1:].partition('/')
        if mode == 'redirect':
            return self.answer(302 if self.command == 'POST' else 307, headers=[('Location', f'http://127.0.0.1:{PORT + 1}/{rest}')])
        if mode in ('huge', 'big'):
            self.send_response(200)
            self.send_header('Content-Type', 'application/json')
            self.send_header('Transfer-Encoding', 'chunked')
            self.end_headers()
            chunk, sent, limit = b'{"message":"' + b'x' * 65000, 0, 2_000_000_000 if mode == 'huge' else 400_000_000
            try:
                while sent < limit:
                    self.wfile.write(b'%x\r\n%s\r\n' % (len(chunk), chunk))
                    sent += len(chunk)
                self.wfile.write(b'0\r\n\r\n')
            except (BrokenPipeError, ConnectionResetError):
                pass
            print(f"  {sent} bytes sent before the client stopped reading", flush=True)
            return
        if mode == 'html':
            return self.answer(502, b'<html><body>' + b'Bad gateway ' * 5000 + b'</body></html>')
        self.answer(404)

    do_GET = do_POST = do_PUT = handle_any


class Server(socketserver.ThreadingMixIn, http.server.HTTPServer):
    daemon_threads = True
    allow_reuse_address = True


for port in (PORT, PORT + 1):
    threading.Thread(target=Server(('127.0.0.1', port), Peer).serve_forever, daemon=True).start()
print(f"listening on 127.0.0.1:{PORT} and :{PORT + 1}", flush=True)
threading.Event().wait()
