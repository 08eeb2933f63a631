#!/usr/bin/env python3
"""A small promotion server for Seamwright's cross-promotion pop-up.

Serves the three resources the game asks for:

    /pennon-ads/api/getAdImg?id=7     the promoted app's picture
    /pennon-ads/api/getAdPs?id=7      the promoted app's store link (text)
    /pennon-ads/api/getAdStatus?id=7  the on/off switch (text; exactly "true" turns the pop-up on)

from a folder (picture.png or picture.jpg, link.txt, status.txt) or from options, which win over the folder.
Files are served byte for byte: a status.txt that ends in a line break keeps the pop-up off, as the game wants.
Anything else answers 404. Only the standard library is used.
"""

import argparse
import mimetypes
import os
import sys
from http.server import BaseHTTPRequestHandler, ThreadingHTTPServer
from urllib.parse import parse_qs, urlsplit

PICTURE, LINK, STATUS = "/pennon-ads/api/getAdImg", "/pennon-ads/api/getAdPs", "/pennon-ads/api/getAdStatus"
HERE = os.path.dirname(os.path.abspath(__file__))


def read(path):
    with open(path, "rb") as f:
        return f.read()


class Promotion:
    def __init__(self, args):
        self.folder = args.folder
        self.picture = args.picture
        self.link = None if args.link is None else decode_escapes(args.link).encode("utf-8")
        self.status = None if args.status is None else decode_escapes(args.status).encode("utf-8")
        self.promo_id = args.id

    def picture_answer(self):
        if self.picture == "none":
            return None
        path = self.picture
        if path is None:
            for name in ("picture.png", "picture.jpg", "picture.jpeg", "picture.webp"):
                candidate = os.path.join(self.folder, name)
                if os.path.isfile(candidate):
                    path = candidate
                    break
        if path is None or not os.path.isfile(path):
            return None
        return read(path), mimetypes.guess_type(path)[0] or "application/octet-stream"

    def text_answer(self, given, name):
        if given is not None:
            return given, "text/plain; charset=utf-8"
        path = os.path.join(self.folder, name)
        if not os.path.isfile(path):
            return None
        return read(path), "text/plain; charset=utf-8"

    def answer(self, path):
        if path == PICTURE:
            return self.picture_answer()
        if path == LINK:
            return self.text_answer(self.link, "link.txt")
        if path == STATUS:
            return self.text_answer(self.status, "status.txt")
        return None


def decode_escapes(text):
    # lets a tester write "true\n" on the command line
    return text.encode("utf-8").decode("unicode_escape")


def handler_for(promotion, quiet):
    class Handler(BaseHTTPRequestHandler):
        server_version = "SeamwrightPromo/1"

        def do_GET(self):
            url = urlsplit(self.path)
            ids = parse_qs(url.query).get("id", [])
            found = promotion.answer(url.path) if ids == [promotion.promo_id] else None
            if found is None:
                body = b"no such promotion"
                self.send_response(404)
                self.send_header("Content-Type", "text/plain; charset=utf-8")
            else:
                body, kind = found
                self.send_response(200)
                self.send_header("Content-Type", kind)
            self.send_header("Content-Length", str(len(body)))
            self.end_headers()
            self.wfile.write(body)

        def log_message(self, fmt, *args):
            if not quiet:
                sys.stderr.write("promo-server: " + (fmt % args) + "\n")

    return Handler


def main(argv=None):
    parser = argparse.ArgumentParser(description="Serve Seamwright's cross-promotion on 127.0.0.1.")
    parser.add_argument("--port", type=int, default=8077, help="port to listen on (default 8077; 0 picks a free one)")
    parser.add_argument("--folder", default=os.path.join(HERE, "sample"), help="folder with picture.png, link.txt, status.txt (default: sample/)")
    parser.add_argument("--picture", help='picture file to serve instead of the folder\'s, or "none" to answer 404')
    parser.add_argument("--link", help="store link to serve instead of link.txt (backslash escapes allowed)")
    parser.add_argument("--status", help='switch text to serve instead of status.txt, e.g. "true", "TRUE" or "true\\n"')
    parser.add_argument("--id", default="7", help="the promotion id the game asks for (default 7)")
    parser.add_argument("--quiet", action="store_true", help="do not log requests")
    args = parser.parse_args(argv)

    server = ThreadingHTTPServer(("127.0.0.1", args.port), handler_for(Promotion(args), args.quiet))
    host, port = server.server_address[:2]
    print(f"promo-server: serving http://{host}:{port} (run the game with --promo-url http://{host}:{port})", flush=True)
    try:
        server.serve_forever()
    except KeyboardInterrupt:
        pass
    finally:
        server.server_close()
    return 0


if __name__ == "__main__":
    sys.exit(main())
