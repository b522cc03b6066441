-- wrk script: POST "/events" with the signed requests events-batches.cs wrote, one file per thread
-- (EVENTS_FILES prefix + thread number); each thread goes through its own in turn.
local counter = 0
function setup(thread)
  counter = counter + 1
  thread:set("id", counter)
end

local requests = {}
local at = 0

local function int32(data, pos)
  local a, b, c, d = string.byte(data, pos, pos + 3)
  return ((a * 256 + b) * 256 + c) * 256 + d
end

function init(args)
  local path = os.getenv("EVENTS_FILES") .. id
  local query = os.getenv("EVENTS_QUERY")
  local f = assert(io.open(path, "rb"))
  local data = f:read("*a")
  f:close()
  local pos = 1
  while pos < #data do
    local n = int32(data, pos); pos = pos + 4
    local signature = string.sub(data, pos, pos + n - 1); pos = pos + n
    n = int32(data, pos); pos = pos + 4
    local body = string.sub(data, pos, pos + n - 1); pos = pos + n
    requests[#requests + 1] = wrk.format("POST", "/events?" .. query, {
      ["Content-Type"] = "application/json",
      ["Content-Encoding"] = "gzip",
      ["X-Signature"] = signature,
    }, body)
  end
end

function request()
  at = at % #requests + 1
  return requests[at]
end
