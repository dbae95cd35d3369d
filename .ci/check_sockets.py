"""Fails when a system-call trace shows the traced program using the network.

The trace is strace's, of socket,connect,bind,sendto,sendmsg. A network use is any connect, bind,
sendto or sendmsg with an IPv4 or IPv6 address, and any IPv4/IPv6 stream or raw socket. The runtime
creates two throwaway datagram sockets when its socket layer first loads (to learn whether the
machine speaks IPv4 and IPv6); such a socket can reach nothing without one of the calls above, so
it alone is not counted.
"""
import re
import sys

NETWORK = re.compile(
    r"(connect|bind|sendto|sendmsg)\(.*sa_family=AF_INET6?\b"
    r"|socket\(AF_INET6?, SOCK_(STREAM|RAW)"
    r"|socket\(AF_PACKET\b"
)

def main(path):
    found = [line.rstrip() for line in open(path, encoding="utf-8", errors="replace") if NETWORK.search(line)]
    for line in found:
        print(line)
    if found:
        print("the run with the shipped settings used the network (above)", file=sys.stderr)
        return 1
    total = sum(1 for _ in open(path, encoding="utf-8", errors="replace"))
    print(f"no network use: {total} socket calls traced, all local")
    return 0

if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
