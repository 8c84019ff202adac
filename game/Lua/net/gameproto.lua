-- The dev game server's sproto schema (a copy of src/Vantoro.DevServer/Game/game.sproto).
return [==[
# The dev game server's sproto protocols. Every packet is pack(package header .. content),
# carried in a frame whose payload starts with "sproto|".

.package {
	type 0 : integer        # protocol tag of a request; absent in a response
	session 1 : integer     # asks for a response and pairs it with its request
}

# client -> server

login 1 {
	request {
		name 0 : string
	}
	response {
		ok 0 : boolean
		error 1 : string
		id 2 : integer      # the server's number of this connection
	}
}

echo 2 {
	request {
		data 0 : binary
	}
	response {
		data 0 : binary
	}
}

time 3 {
	response {
		ms 0 : integer      # the server's Unix time in milliseconds
	}
}

chat 4 {
	request {
		text 0 : string
	}
	response {
		ok 0 : boolean
		error 1 : string
	}
}

# server -> client pushes (no session, no response)

chatmsg 101 {
	request {
		name 0 : string
		text 1 : string
	}
}

error 102 {
	request {
		message 0 : string
	}
}
]==]
