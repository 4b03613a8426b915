"""Brindlemoor's training environment for Python trainers (Python 3 and NumPy; gymnasium optional)."""

from .env import BrindlemoorEnv, ProtocolError, ServerProcess, VectorEnv, default_command
from .recording import read_recording

__all__ = ["BrindlemoorEnv", "VectorEnv", "ServerProcess", "ProtocolError", "default_command", "read_recording"]
